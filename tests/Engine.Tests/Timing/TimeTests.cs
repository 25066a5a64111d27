/*
 * Checks how the world's clock drives waits, nested sequences and fixed steps, by giving a
 * HeadlessHost a chosen FrameDelta and stepping it by hand. Waiter records when its two waits end,
 * while StepCounter and Probe are added as world systems and called back on fixed steps. The tests
 * read what these helpers recorded after Step returns.
 */
using System.Collections;
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Timing;

public class TimeTests
{
    private sealed class Waiter : Component
    {
        public bool GameWaitDone, RealWaitDone;
        protected override void OnFirstFrame()
        {
            StartSequence(WaitGame());
            StartSequence(WaitReal());
        }
        private IEnumerator WaitGame() { yield return Wait.Seconds(0.5f); GameWaitDone = true; }
        private IEnumerator WaitReal() { yield return Wait.RealSeconds(0.5f); RealWaitDone = true; }
    }

    [Fact]
    public void Time_scale_zero_freezes_a_wait_for_game_time_but_not_one_for_real_time()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1f };
        var waiter = host.World.CreateObject("w").AddComponent<Waiter>();
        host.Step();
        host.World.Clock.TimeScale = 0f;
        // Ten frames of 0.1 s give 1 s of unscaled time, twice the real wait, while game time
        // stands still.
        host.Step(10);
        Assert.True(waiter.RealWaitDone);
        Assert.False(waiter.GameWaitDone);
        Assert.Equal(0f, host.World.Clock.DeltaTime);
        Assert.Equal(0.1f, host.World.Clock.UnscaledDeltaTime);

        host.World.Clock.TimeScale = 1f;
        host.Step(5);
        Assert.True(waiter.GameWaitDone);
    }

    [Fact]
    public void Nested_sequences_run_to_their_end_before_the_outer_one_goes_on()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1f };
        var log = new List<string>();
        // Waiter serves here as a component to start a sequence on; its own waits do not touch the
        // log. The inner wait of 0.25 s ends well within ten frames of 0.1 s.
        var c = host.World.CreateObject("o").AddComponent<Waiter>();
        c.StartSequence(Outer(log));
        host.Step(10);
        Assert.Equal(["outer start", "inner", "outer end"], log);

        static IEnumerator Outer(List<string> log)
        {
            log.Add("outer start");
            yield return Inner(log);
            log.Add("outer end");
        }
        static IEnumerator Inner(List<string> log)
        {
            yield return Wait.Seconds(0.25f);
            log.Add("inner");
        }
    }

    private sealed class StepCounter : IWorldSystem
    {
        public int Order => 200;
        public int Steps;
        public void OnFixedStep(World world, float stepSeconds) => Steps++;
    }

    /// <summary>
    /// The expected count is delta times frames over 0.02 s: three frames of 0.1 s make 0.3 s,
    /// hence 15. A 5 s frame would call for 250 steps but gets 8.
    /// </summary>
    [Theory]
    // frame delta, frames, fixed steps expected
    [InlineData(0.02f, 10, 10)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.1f, 3, 15)]
    [InlineData(5f, 1, 8)] // a stall: capped at the step limit, the rest is dropped
    public void Fixed_steps_follow_game_time_and_a_stall_does_not_spiral(float delta, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost { FrameDelta = delta };
        var counter = new StepCounter();
        host.World.AddSystem(counter);
        host.Step(frames);
        // One step fewer is accepted because float sums may land just short of a step boundary.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, host.World.Clock.FrameCount);
    }

    [Fact]
    public void Delta_time_is_the_fixed_step_inside_a_physics_step()
    {
        using var host = new HeadlessHost { FrameDelta = 0.05f };
        // -1 matches no expected value, so the test fails if no fixed step runs. A 0.05 s frame
        // has room for two steps of 0.02 s, and seen keeps the last reading.
        float seen = -1;
        host.World.AddSystem(new Probe(() => seen = Time.DeltaTime));
        host.Step();
        Assert.Equal(0.02f, seen);
        Assert.Equal(0.05f, Time.DeltaTime);
    }

    private sealed class Probe(Action onStep) : IWorldSystem
    {
        public int Order => 0;
        public void OnFixedStep(World world, float stepSeconds) => onStep();
    }
}
