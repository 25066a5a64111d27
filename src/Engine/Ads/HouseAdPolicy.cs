namespace MiniGolf.Engine;

/// <summary>
/// The house network's own answers: every load takes <see cref="DelaySeconds"/> of real time and
/// fills, except one without an ad-unit identifier, which fails; the secondary network always has a
/// video ready.
/// </summary>
public sealed class HouseAdPolicy : IAdPolicy
{
    public const string NoAdUnitMessage = "No ad-unit identifier";

    public float DelaySeconds { get; set; } = 1f;
    public bool VideoReady { get; set; } = true;

    public AdFill Fill(AdFormat format, string adUnitId, AdRequest request) =>
        string.IsNullOrWhiteSpace(adUnitId) ? AdFill.Failed(DelaySeconds, NoAdUnitMessage) : AdFill.Loaded(DelaySeconds);

    public bool IsVideoReady(string placement) => VideoReady;
}
