namespace MiniGolf.Engine;

/// <summary>
/// Decides how the house network answers: how long each load takes and whether it fills, and whether
/// the secondary network has a video ready. The game runs with <see cref="HouseAdPolicy"/>; tests
/// script the answers with <see cref="ScriptedAdPolicy"/>.
/// </summary>
public interface IAdPolicy
{
    /// <summary>Called once for every load, when it starts.</summary>
    AdFill Fill(AdFormat format, string adUnitId, AdRequest request);

    /// <summary>True when the secondary network has a video ready for the placement.</summary>
    bool IsVideoReady(string placement);
}
