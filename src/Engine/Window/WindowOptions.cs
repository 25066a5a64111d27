namespace MiniGolf.Engine;

/// <summary>How the game's window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 960;
    public int Height { get; init; } = 640;
    public string Title { get; init; } = "MiniGolf";
    public bool Resizable { get; init; } = true;
    /// <summary>Wait for the display's refresh; benchmarks turn it off.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>4× multisampling; null takes the quality setting (see <see cref="Quality"/>).</summary>
    public bool? Antialiasing { get; init; }
    /// <summary>The mouse acts as finger 0 (the phone layout).</summary>
    public bool MouseIsTouch { get; init; }
}
