namespace MiniGolf.Engine;

/// <summary>
/// A full-window video with a progress bar: once loaded, <see cref="Show"/> plays it; when it has run
/// to the end (<see cref="AdNetwork.RewardedVideoSeconds"/>) it raises <see cref="EarnedReward"/> and
/// closes. The player may close it early, without the reward. One load shows once.
/// </summary>
public sealed class RewardedAd : AdUnit
{
    public RewardedAd(string adUnitId, AdNetwork? network = null) : base(AdFormat.Rewarded, adUnitId, network) { }

    /// <summary>The ad could not be shown (not loaded, or another full-window ad is up).</summary>
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<AdRewardEventArgs>? EarnedReward;

    public bool IsLoaded() => HasLoaded && !IsDestroyed;

    public void Show() => Network.ShowRewarded(this);

    internal void RaiseFailedToShow(string message) => FailedToShow?.Invoke(this, new AdErrorEventArgs(message));
    internal void RaiseEarnedReward(double amount, string type) => EarnedReward?.Invoke(this, new AdRewardEventArgs(amount, type));
}
