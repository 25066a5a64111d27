using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The win statistics of online play in the settings store: one counter per result (keys named after
/// <see cref="LevelingStats.Stats"/>), and "TOTAL_GAMES" for every game decided.
/// </summary>
public class LevelingManager : Component
{
    public const string YOU_WON = "You Won!";
    public const string YOU_TIED = "You Tied!";
    public const string YOU_LOST = "You Lost!";

    /// <summary>Compares the course total with the opponent's (fewer strokes wins), counts the result and returns the verdict.</summary>
    public static string setResults(int totalScore)
    {
        int other = GolfManager.getOtherScore(Misc.getOtherPlayer());
        if (totalScore < other)
        {
            increaseGamesPlayed(nameof(LevelingStats.Stats.TOTAL_WINS));
            return YOU_WON;
        }
        if (totalScore == other)
        {
            increaseGamesPlayed(nameof(LevelingStats.Stats.TOTAL_TIES));
            return YOU_TIED;
        }
        increaseGamesPlayed(nameof(LevelingStats.Stats.TOTAL_LOSES));
        return YOU_LOST;
    }

    /// <summary>Counts one more game in "TOTAL_GAMES", then one more under <paramref name="prefix"/> (a game is counted once even when that is "TOTAL_GAMES" itself).</summary>
    public static void increaseGamesPlayed(string prefix)
    {
        const string games = nameof(LevelingStats.Stats.TOTAL_GAMES);
        increase(games);
        if (prefix != games) increase(prefix);
    }

    private static void increase(string key) => Settings.SetInt(key, Settings.GetInt(key, 0) + 1);
}
