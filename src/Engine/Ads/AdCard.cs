namespace MiniGolf.Engine;

/// <summary>A full-window ad on screen: what it is, how long it has been up, when it may be closed and how long it runs.</summary>
internal sealed class AdCard(AdFormat format, AdUnit? unit, float closeAfter, float length)
{
    public AdFormat Format { get; } = format;
    /// <summary>The ad object it shows; none for the secondary network's video.</summary>
    public AdUnit? Unit { get; } = unit;
    /// <summary>Seconds of real time before the close control appears.</summary>
    public float CloseAfter { get; } = closeAfter;
    /// <summary>Seconds of real time the video runs; 0 for a card without a video.</summary>
    public float Length { get; } = length;
    public float Elapsed { get; set; }
    public bool PressedOnClose { get; set; }

    public bool CloseVisible => Elapsed >= CloseAfter - AdLayout.TimeEpsilon;
    public float Progress => Length > 0 ? Math.Clamp(Elapsed / Length, 0f, 1f) : 0f;
}
