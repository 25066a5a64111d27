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

    protected override void OnEnable() => GameManager.onEnterState += onEnterState;

    protected override void OnDisable() => GameManager.onEnterState -= onEnterState;

    public void onEnterState(string stateID) =>
        m_on = stateID is nameof(State.INIT) or nameof(State.SUBMTSCORE) or nameof(State.SHOWSCORE);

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
        var bounds = CourseBounds.of(World, ball);
        var centre = bounds.Center;
        // the course seen from any side of the orbit: the circle round its ground plan, and the way from ball to cup
        var e = bounds.Extents;
        float radius = MathF.Max(new Vector2(e.X, e.Z).Length(), Vector3.Distance(ball, cupPos) / 2f) + holeMargin * 0.5f;
        float halfWidth = Vector3.Distance(ball, cupPos) / 2f + holeMargin;
        float distance = MathF.Max(cameraOffset.Length(), halfWidth * holeFit);
        if (Camera.MainOf(World) is { } camera)
        {
            // the bar covers the lower part of the screen: fit the course in the part above it
            float half = CourseBounds.narrowHalfAngle(camera) * 0.8f;
            distance = MathF.Max(cameraOffset.Length(), radius / MathF.Sin(half));
        }
        return (centre, Vector3.Normalize(cameraOffset) * distance);
    }
}
