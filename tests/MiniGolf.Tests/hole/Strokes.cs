using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.hole;

/// <summary>How the hole fixtures play a stroke: by the fire control, or by the ball's own fire at an exact power.</summary>
internal static class Strokes
{
    /// <summary>Holds the fire control for <paramref name="frames"/> frames and lets go; the shot leaves in the frame of the release.</summary>
    public static void Shoot(HeadlessHost host, int frames)
    {
        host.Input.PressMouse(0);
        host.Step(frames);
        host.Input.ReleaseMouse(0);
        host.Step();
    }

    /// <summary>Strikes the ball at a given power along a heading, as the release of the fire control does.</summary>
    public static void FireAt(BallScript ball, float power, Vector3 heading)
    {
        ball.Transform.Rotation = EulerMath.LookRotation(heading, Vector3.UnitY);
        ball.m_currentPower = power;
        ball.fireBall(power * ball.ballForce);
    }

    /// <summary>Steps until the ball leaves ACTION (or the time runs out); the seconds of game time that took.</summary>
    public static float StepUntilRollEnds(HeadlessHost host, BallScript ball, float step, float maxSeconds)
    {
        int frames = 0;
        while (ball.getMode() == BallMode.ACTION && frames * step < maxSeconds)
        {
            host.Step();
            frames++;
        }
        return frames * step;
    }
}
