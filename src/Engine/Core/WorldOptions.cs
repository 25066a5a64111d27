namespace MiniGolf.Engine;

/// <summary>How a world is set up: platform, backend, settings, log, scenes and random seed.</summary>
public sealed record WorldOptions
{
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public IBackend? Backend { get; init; }
    public ISettingsStore? Settings { get; init; }
    public ILog? Log { get; init; }
    public SceneList? SceneList { get; init; }
    /// <summary>The folder for settings, logs and screenshots.</summary>
    public string? DataPath { get; init; }
    public int RandomSeed { get; init; } = 12345;
    public CommandLine CommandLine { get; init; } = CommandLine.Empty;
}
