using System.Diagnostics;

namespace MiniGolf.Engine;

/// <summary>
/// Measures the real time of the fixed steps: a pair of systems that run first and last in every
/// step, so the time between them is physics and its callbacks, whoever provides the physics.
/// </summary>
internal sealed class PhysicsTimer
{
    private long _stepStart;

    public PhysicsTimer()
    {
        Start = new Edge(this, first: true);
        End = new Edge(this, first: false);
    }

    public IWorldSystem Start { get; }
    public IWorldSystem End { get; }
    public double SecondsThisFrame { get; private set; }

    public void BeginFrame() => SecondsThisFrame = 0;

    private sealed class Edge(PhysicsTimer timer, bool first) : IWorldSystem
    {
        public int Order => first ? int.MinValue : int.MaxValue;

        public void OnFixedStep(World world, float stepSeconds)
        {
            if (first) timer._stepStart = Stopwatch.GetTimestamp();
            else timer.SecondsThisFrame += Stopwatch.GetElapsedTime(timer._stepStart).TotalSeconds;
        }
    }
}
