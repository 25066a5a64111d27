using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The bird's-eye view (ball mode "BIRDS_EYE"): the camera rises in <see cref="rotateTowardsTime"/>
/// seconds to a point above the middle of the course, high enough that the whole course fits the
/// screen (its long side along the screen's long side), looking straight down, and then stays there.
/// </summary>
public class BirdsEyeCamera : Component
{
    /// <summary>The ball mode "BIRDS_EYE" is current.</summary>
    public bool m_on;

    /// <summary>Length of the rise, seconds.</summary>
    public float rotateTowardsTime = 1.0f;

    /// <summary>Time since the rise began, seconds of game time.</summary>
    internal float m_time;

    /// <summary>The course's bounds, found once each time the view comes on.</summary>
    private Aabb? m_bounds;

    /// <summary>The lowest the view stands above the course's top, units.</summary>
    private const float MIN_HEIGHT = 6f;

    [ListensTo(typeof(BallManager), nameof(BallManager.onEnterState))]
    public void onEnterState(string stateID)
    {
        if (stateID == nameof(BallMode.BIRDS_EYE))
        {
            m_time = 0f;
            m_on = true;
            m_bounds = null;
        }
        else
        {
            m_on = false;
        }
    }

    /// <summary>True once the rise is over.</summary>
    public bool isNotAiming() => rotateTowardsTime <= m_time;

    public void clearTime() => m_time = 0f;

    protected override void OnFrame()
    {
        if (!m_on || m_time >= rotateTowardsTime) return;
        var ball = FindObjectOfType<BallScript>();
        var camera = Camera.MainOf(World);
        if (ball is null || camera is null) return;

        var (goal, look, up) = pose(ball.getPos(), camera);
        // Each frame starts from where the camera is, so the approach speeds up as t grows.
        float t = MathF.Min(m_time / rotateTowardsTime, 1f);
        m_time += Time.DeltaTime;

        var ct = camera.Transform;
        ct.Position = Vector3.Lerp(ct.Position, goal, t);
        ct.LookAt(look, up);
    }

    /// <summary>Where the camera ends up, the point it looks down at and the world direction at the top of the screen.</summary>
    internal (Vector3 Position, Vector3 Look, Vector3 Up) pose(Vector3 ball, Camera camera)
    {
        var bounds = m_bounds ??= CourseBounds.of(World, ball);
        var centre = bounds.Center;
        var e = bounds.Extents + new Vector3(0.6f, 0f, 0.6f);
        // the course's long side along the screen's long side
        bool xAcross = e.X >= e.Z == camera.Aspect >= 1f;
        var up = xAcross ? Vector3.UnitZ : Vector3.UnitX;
        float across = xAcross ? e.X : e.Z, along = xAcross ? e.Z : e.X;
        float v = Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * EulerMath.DegToRad;
        float tanV = MathF.Tan(v), tanH = tanV * camera.Aspect;
        // a little room for the heads-up bars at the top and the power gauge at the side
        float height = MathF.Max(along / (tanV * 0.82f), across / (tanH * 0.86f));
        height = MathF.Max(height, MIN_HEIGHT);
        return (new Vector3(centre.X, bounds.Max.Y + height, centre.Z), new Vector3(centre.X, bounds.Max.Y, centre.Z), up);
    }
}
