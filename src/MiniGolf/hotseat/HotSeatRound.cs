using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Friends on one computer: the number of players picked in the main menu (1 to 4) and, once a round
/// of more than one has started, whose turn it is and every player's strokes on every hole. Each hole
/// is played by the players one at a time, in order: the hole's scene is loaded again for the next
/// player, so the hole controller's rules (stroke limit, give-up, terms) hold for each of them. A round
/// of one is plain single play and keeps nothing here. The round ends when the main menu is back.
/// </summary>
/// <remarks>
/// The players' strokes live in memory only, for the round: the settings' per-hole keys stay those of
/// the last single round, and personal records and round recordings are single play's alone.
/// </remarks>
public sealed class HotSeatRound
{
    public const int MAX_PLAYERS = 4;

    /// <summary>Settings key of the count of hot-seat rounds decided.</summary>
    public const string GAMES_KEY = "HOTSEAT_GAMES";

    /// <summary>Settings key prefix of a player's hot-seat wins (the player's name follows).</summary>
    public const string WINS_PREFIX = "HOTSEAT_WINS.";

    private const int MAX_HOLES = 128;

    /// <summary>Players picked in the main menu for the next round.</summary>
    public int playerCount { get; private set; } = 1;

    /// <summary>A round of more than one player is under way.</summary>
    public bool isOn { get; private set; }

    /// <summary>The player whose turn it is, from 0.</summary>
    public int currentPlayer { get; private set; }

    /// <summary>The round's result has been counted in the statistics.</summary>
    public bool resultCounted { get; private set; }

    private readonly int[,] m_strokes = new int[MAX_PLAYERS, MAX_HOLES];

    /// <summary>This world's round.</summary>
    public static HotSeatRound Current => World.Current.Local<HotSeatRound>();

    /// <summary>The round ends when the main menu is back (the game's set-up calls this once).</summary>
    public static void attach(World world)
    {
        world.MakeCurrent();
        var round = Current;
        world.Scenes.SceneLoaded += index =>
        {
            if (index == 0) round.end();
        };
    }

    /// <summary>The count for the next round, kept within 1 to <see cref="MAX_PLAYERS"/>.</summary>
    public void choosePlayers(int count) => playerCount = Math.Clamp(count, 1, MAX_PLAYERS);

    /// <summary>The main menu's players button: one more, and back to one after the most.</summary>
    public int cyclePlayers()
    {
        choosePlayers(playerCount % MAX_PLAYERS + 1);
        return playerCount;
    }

    /// <summary>A round starts from the main menu: hot seat when more than one player was picked.</summary>
    public void begin()
    {
        isOn = playerCount > 1;
        currentPlayer = 0;
        resultCounted = false;
        Array.Clear(m_strokes);
        if (isOn) Log.Info($"Hot-seat round for {playerCount} players");
    }

    /// <summary>No round of players under way any more (the main menu, or online play).</summary>
    public void end()
    {
        isOn = false;
        currentPlayer = 0;
    }

    /// <summary>The player's name as chosen in the main menu ("Player 1" to "Player 4" until then).</summary>
    public static string playerName(int player) => PlayerNames.get(player);

    public string currentName => playerName(currentPlayer);

    /// <summary>The current player's strokes on a hole.</summary>
    public void setStrokes(int hole, int strokes)
    {
        if (hole >= 0 && hole < MAX_HOLES) m_strokes[currentPlayer, hole] = strokes;
    }

    public int strokesAt(int player, int hole) => hole >= 0 && hole < MAX_HOLES && player >= 0 && player < MAX_PLAYERS ? m_strokes[player, hole] : 0;

    /// <summary>A player's strokes on holes 1 to <paramref name="upToHole"/>.</summary>
    public int total(int player, int upToHole)
    {
        int sum = 0;
        for (int h = 1; h <= upToHole && h < MAX_HOLES; h++) sum += strokesAt(player, h);
        return sum;
    }

    /// <summary>True while a player after the current one has still to play this hole.</summary>
    public bool morePlayersOnHole => isOn && currentPlayer < playerCount - 1;

    /// <summary>The current player is done with the hole: the next one's turn, or the first player's on the next hole.</summary>
    public void nextTurn() => currentPlayer = morePlayersOnHole ? currentPlayer + 1 : 0;

    /// <summary>The players by course total up to <paramref name="upToHole"/>, fewest strokes first (ties keep the playing order).</summary>
    public List<int> ranking(int upToHole) =>
        [.. Enumerable.Range(0, playerCount).OrderBy(p => total(p, upToHole)).ThenBy(p => p)];

    /// <summary>The players with the fewest strokes: one winner, or several who tie.</summary>
    public List<int> leaders(int upToHole)
    {
        var order = ranking(upToHole);
        int best = total(order[0], upToHole);
        return [.. order.Where(p => total(p, upToHole) == best)];
    }

    /// <summary>The verdict of the round: "Player 2 wins!", or "Tie!" (the results name those who tie beside it).</summary>
    public string verdict(int upToHole)
    {
        var top = leaders(upToHole);
        return top.Count == 1 ? playerName(top[0]) + " wins!" : "Tie!";
    }

    /// <summary>
    /// Counts the round once in the profile's statistics: one more hot-seat game, and one more win for a
    /// sole winner (a tie is nobody's win).
    /// </summary>
    public void countResult(int upToHole)
    {
        if (!isOn || resultCounted) return;
        resultCounted = true;
        Settings.SetInt(GAMES_KEY, Settings.GetInt(GAMES_KEY, 0) + 1);
        var top = leaders(upToHole);
        if (top.Count != 1) return;
        string key = WINS_PREFIX + playerName(top[0]);
        Settings.SetInt(key, Settings.GetInt(key, 0) + 1);
        Log.Info($"Hot-seat round won by {playerName(top[0])} ({total(top[0], upToHole)} strokes)");
    }

    /// <summary>A player's hot-seat wins kept in the profile.</summary>
    public static int wins(int player) => Settings.GetInt(WINS_PREFIX + playerName(player), 0);

    /// <summary>The same as a text: "1 win", "3 wins".</summary>
    public static string winsText(int player) => wins(player) is 1 ? "1 win" : NumberText.Of(wins(player)) + " wins";
}
