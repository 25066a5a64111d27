using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A slow orbit around the ball, high and far: the view at the start of a hole, on the score card and
/// on the course results. On while the hole state is "INIT", "SHOWSCORE" or "SUBMTSCORE". The angle is
/// never reset, so each orbit carries on where the last one stopped. With <see cref="showWholeHole"/>
/// the orbit circles the middle of the whole course (its walls, the cup and the ball) instead, as far
/// out along the offset's direction as it takes to keep all of it in view above the start screen's bar,
/// at any window shape.
/// </summary>
public class InitCamera : Component
{
    /// <summary>Orbit speed, degrees per second.</summary>
    public float spinSpeed = 10f;

    /// <summary>Camera position relative to the ball before the orbit turn.</summary>
    public Vector3 cameraOffset = new(30f, 30f, 30f);

    /// <summary>Orbit the whole hole, ball and cup, rather than the ball alone.</summary>
    public bool showWholeHole;

    /// <summary>How far out the whole-hole orbit stands, in half-widths of the hole (ball to cup, plus a margin).</summary>
    public float holeFit = 1.85f;

    /// <summary>Units of course kept in view beyond the ball and the cup.</summary>
    public float holeMargin = 3f;

    /// <summary>How far below the middle the whole-hole orbit looks, as a share of its distance.</summary>
    public float holeLift = 0.12f;

    /// <summary>Current orbit angle, degrees.</summary>
    internal float m_angle;

    /// <summary>One of the hole states this camera shows is current.</summary>
    public bool m_on;

    [ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))]
    public void onEnterState(string stateID)
    {
        m_on = stateID is nameof(State.INIT) or nameof(State.SUBMTSCORE) or nameof(State.SHOWSCORE);
        m_bounds = null;
    }

    /// <summary>Shares of the half-width and half-height of the view the whole-hole orbit fits the course into.</summary>
    private const float FIT_ACROSS = 0.86f, FIT_UP = 0.62f;

    /// <summary>The course's bounds, found once each time the orbit comes on.</summary>
    private Aabb? m_bounds;

    protected override void OnFrame()
    {
        if (!m_on) return;
        var ball = FindObjectOfType<BallScript>();
        var camera = Camera.MainOf(World);
        if (ball is not null && camera is not null)
        {
            var (centre, offset) = orbitAround(ball.getPos());
            Orbit.place(camera.Transform, centre, offset, m_angle);
            // Looking a little below the middle lifts the hole clear of the start screen's bar.
            if (showWholeHole) camera.Transform.LookAt(centre - Vector3.UnitY * (offset.Length() * holeLift), Vector3.UnitY);
        }
        m_angle += Time.DeltaTime * spinSpeed;
    }

    /// <summary>The orbit's centre and offset for a ball at <paramref name="ball"/>.</summary>
    internal (Vector3 Centre, Vector3 Offset) orbitAround(Vector3 ball)
    {
        if (!showWholeHole || World.FindWithTag("Hole") is not { } cup || cameraOffset == Vector3.Zero) return (ball, cameraOffset);
        var cupPos = cup.Transform.Position;
        var bounds = m_bounds ??= CourseBounds.of(World, ball);
        var centre = bounds.Center;
        float halfWidth = Vector3.Distance(ball, cupPos) / 2f + holeMargin;
        float distance = MathF.Max(cameraOffset.Length(), halfWidth * holeFit);
        if (Camera.MainOf(World) is { } camera)
        {
            // as far out as the course's corners need, seen from where the orbit stands now; the bar
            // covers the lower part of the screen, so the course is fitted into the part above it
            var dir = Vector3.Normalize(Vector3.Transform(cameraOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_angle * EulerMath.DegToRad)));
            var forward = -dir;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            var up = Vector3.Cross(forward, right);
            float tanV = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * EulerMath.DegToRad);
            float tanH = tanV * camera.Aspect;
            distance = cameraOffset.Length();
            var min = bounds.Min - new Vector3(holeMargin * 0.3f, 0f, holeMargin * 0.3f);
            var max = bounds.Max + new Vector3(holeMargin * 0.3f, 0f, holeMargin * 0.3f);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var p = corner - centre;
                float x = Vector3.Dot(p, right), y = Vector3.Dot(p, up), z = Vector3.Dot(p, forward);
                distance = MathF.Max(distance, MathF.Abs(x) / (tanH * FIT_ACROSS) - z);
                distance = MathF.Max(distance, MathF.Abs(y) / (tanV * FIT_UP) - z);
            }
        }
        return (centre, Vector3.Normalize(cameraOffset) * distance);
    }
}
