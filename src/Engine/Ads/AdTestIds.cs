namespace MiniGolf.Engine;

/// <summary>
/// The house network's published test identifiers: an application and one ad unit of each format
/// that always serve test ads (marked "Test ad" on screen) and never count as real impressions.
/// </summary>
public static class AdTestIds
{
    public const string Application = "house-app~0000000000";
    public const string Banner = "house-test/banner";
    public const string Interstitial = "house-test/interstitial";
    public const string Rewarded = "house-test/rewarded";

    /// <summary>True for the test ad units above.</summary>
    public static bool IsTestUnit(string adUnitId) => adUnitId is Banner or Interstitial or Rewarded;
}
