/*
 * Fills a headless world with objects that each carry one component for OnFrame and one for
 * OnAfterFrame, then hands Harnesses.Measure an action that steps the host once, so each sample is
 * one whole frame.
 */
namespace MiniGolf.Engine.Benchmarks;

/// <summary>A headless frame with 1,000 objects of two components each: time and allocation per steady frame.</summary>
public sealed class FrameLoopHarness : IHarness
{
    public string Name => "frame";

    private sealed class Spinner : Component
    {
        public float Speed = 10f;
        protected override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0, 1, 0), Speed * Time.DeltaTime);
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected override void OnAfterFrame() => Frames++;
    }

    public void Run()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var o = host.World.CreateObject($"o{i}");
            o.AddComponent<Spinner>();
            o.AddComponent<Counter>();
        }
        host.Step(10);
        // The default warm-up of 200 calls falls far short of the tens of thousands that Measure
        // asks for.
        Harnesses.Measure("headless frame, 1000 objects x 2 components", () => host.Step(), warmup: 20000, samples: 5000);
    }
}
