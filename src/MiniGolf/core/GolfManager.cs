namespace MiniGolf;

/// <summary>
/// The hole-level hub between the hole controller, the score screens and the match connection: the
/// start of a hole, a player's finish and course total, everyone finished, the shot clock running out,
/// the level to load and the opponent's score. The lists behave like those of <see cref="GameManager"/>.
/// </summary>
public class GolfManager
{
    /// <summary>The start signal of the hole arrived.</summary>
    public static event Action? onStartHole;

    /// <summary>The local player finished the hole (raised once per hole, after the score).</summary>
    public static event Action? onFinishHole;

    /// <summary>Every player in the room has finished the hole.</summary>
    public static event Action? onEveryoneFinishedHole;

    /// <summary>A scene should be loaded: (levelToLoad, playerID of the player asking).</summary>
    public static event Action<int, int>? onLevelToLoad;

    /// <summary>A player's course total so far: (playerIndex, score).</summary>
    public static event Action<int, int>? onSetPlayersScore;

    /// <summary>Asks for the course total of the player <c>playerIndex</c>; the handler answers it.</summary>
    public static event Func<int, int>? onGetOtherScore;

    /// <summary>The shot clock ran out.</summary>
    public static event Action? onTimesUp;

    public static void startHole() => onStartHole?.Invoke();

    public static void finishHole() => onFinishHole?.Invoke();

    public static void everyoneFinishedHole() => onEveryoneFinishedHole?.Invoke();

    public static void loadLevel(int levelToLoad, int playerID) => onLevelToLoad?.Invoke(levelToLoad, playerID);

    public static void setPlayersScore(int playerIndex, int score) => onSetPlayersScore?.Invoke(playerIndex, score);

    /// <summary>
    /// Calls every handler in order and returns the value of the last one; -1 when nobody answers.
    /// </summary>
    public static int getOtherScore(int playerIndex)
    {
        var handlers = onGetOtherScore;
        return handlers is null ? -1 : handlers(playerIndex);
    }

    public static void timesUp() => onTimesUp?.Invoke();
}
