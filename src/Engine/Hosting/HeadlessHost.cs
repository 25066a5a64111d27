namespace MiniGolf.Engine;

/// <summary>
/// Runs a world without a window: build or load a scene, feed scripted input, step frames with a
/// fixed delta and look at what happened. Every game test and tool uses it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(WorldOptions? options = null, int width = 960, int height = 640)
    {
        Backend = new HeadlessBackend(width, height);
        World = new World((options ?? new WorldOptions()) with { Backend = Backend });
        if (World.Options.CommandLine.StatsPath is { } statsPath) Stats = FrameStatsRecorder.Start(World, statsPath);
    }

    /// <summary>The frame statistics written for --stats (the frames' real compute time here), or null.</summary>
    public FrameStatsRecorder? Stats { get; }

    public World World { get; }
    public HeadlessBackend Backend { get; }
    public ScriptedInput Input => Backend.Input;

    /// <summary>Seconds of real time each stepped frame counts.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Replaces the current scene with scene <paramref name="index"/> of the scene list at once.</summary>
    public void LoadScene(int index)
    {
        World.MakeCurrent();
        World.Scenes.LoadNow(index);
    }

    /// <summary>Builds objects in code as one batch: nothing runs until the whole set exists.</summary>
    public void Build(Action<World> build)
    {
        World.MakeCurrent();
        World.BeginBatch();
        try { build(World); }
        finally { World.EndBatch(); }
    }

    public void Step(int frames = 1, float? delta = null)
    {
        for (int i = 0; i < frames; i++) World.RunFrame(FrameTime(delta));
    }

    /// <summary>A replay's frames take their recorded times; others the delta given, or <see cref="FrameDelta"/>.</summary>
    private float FrameTime(float? delta) =>
        World.InputSource is ReplayInput replay ? replay.NextDelta(delta ?? FrameDelta) : delta ?? FrameDelta;

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float? delta = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.RunFrame(FrameTime(delta));
        }
        return condition();
    }

    public void Dispose() => World.Dispose();
}
