/*
 * Checks that a ball's Transform moves evenly when frames and physics steps differ in length, and
 * unevenly with interpolation off, which proves that the measurement can tell the two apart.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

public class InterpolationTests
{
    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(false, 1f)]
    public void Ball_drawn_at_sixty_frames_a_second_moves_evenly_between_fifty_steps(bool interpolate, float unevenness)
    {
        using var s = new PhysicsScene();
        // A frame of 0.0167 s is shorter than a step of 0.02 s, so some frames take no step.
        s.Host.FrameDelta = 1f / 60f;
        var ball = s.Ball(new Vector3(0f, 5f, 0f));
        // Without gravity the ball floats freely, with no contact to disturb its speed.
        ball.UseGravity = false;
        ball.Interpolate = interpolate;
        s.Step(3);
        ball.Velocity = new Vector3(6f, 0f, 0f);
        s.Step(3);
        var moves = new List<float>();
        float last = ball.Transform.Position.X;
        for (int i = 0; i < 60; i++)
        {
            s.Step();
            var x = ball.Transform.Position.X;
            moves.Add(x - last);
            last = x;
        }
        // 6 units/s at 60 frames a second is 0.1 a frame; steps alone give 0 or 0.12 or 0.24
        float spread = (moves.Max() - moves.Min()) / 0.1f;
        if (interpolate) Assert.True(spread < unevenness, $"frame-to-frame moves spread {spread:F2} of a frame's move");
        else Assert.True(spread > unevenness, $"without interpolation the moves should be uneven, spread {spread:F2}");
        // Precision 0 compares whole units, since the drawn position may differ from the body's by
        // part of a step.
        Assert.Equal(ball.Position.X, ball.Transform.Position.X, 0);
    }
}
