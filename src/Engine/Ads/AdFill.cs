namespace MiniGolf.Engine;

/// <summary>
/// How one ad load turns out: after <see cref="DelaySeconds"/> of real time it is loaded, or, when
/// <see cref="Error"/> is set, it fails with that message.
/// </summary>
public readonly record struct AdFill(float DelaySeconds, string? Error = null)
{
    public bool Fails => Error is not null;

    public static AdFill Loaded(float delaySeconds) => new(delaySeconds);
    public static AdFill Failed(float delaySeconds, string message) => new(delaySeconds, message);
}
