using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The hole-level hub between the hole controller, the score screens and the match connection: the
/// start of a hole, a player's finish and course total, everyone finished, the shot clock running out,
/// the level to load and the opponent's score. The lists behave like those of <see cref="GameManager"/>.
/// </summary>
public class GolfManager
{
    /// <summary>The lists of one world.</summary>
    private sealed class Lists
    {
        public Action? onStartHole;
        public Action? onFinishHole;
        public Action? onEveryoneFinishedHole;
        public Action<int, int>? onLevelToLoad;
        public Action<int, int>? onSetPlayersScore;
        public Func<int, int>? onGetOtherScore;
        public Action? onTimesUp;
    }

    private static Lists L => World.Current.Local<Lists>();

    /// <summary>The start signal of the hole arrived.</summary>
    public static event Action? onStartHole { add => L.onStartHole += value; remove => L.onStartHole -= value; }

    /// <summary>The local player finished the hole (raised once per hole, after the score).</summary>
    public static event Action? onFinishHole { add => L.onFinishHole += value; remove => L.onFinishHole -= value; }

    /// <summary>Every player in the room has finished the hole.</summary>
    public static event Action? onEveryoneFinishedHole { add => L.onEveryoneFinishedHole += value; remove => L.onEveryoneFinishedHole -= value; }

    /// <summary>A scene should be loaded: (levelToLoad, playerID of the player asking).</summary>
    public static event Action<int, int>? onLevelToLoad { add => L.onLevelToLoad += value; remove => L.onLevelToLoad -= value; }

    /// <summary>A player's course total so far: (playerIndex, score).</summary>
    public static event Action<int, int>? onSetPlayersScore { add => L.onSetPlayersScore += value; remove => L.onSetPlayersScore -= value; }

    /// <summary>Asks for the course total of the player <c>playerIndex</c>; the handler answers it.</summary>
    public static event Func<int, int>? onGetOtherScore { add => L.onGetOtherScore += value; remove => L.onGetOtherScore -= value; }

    /// <summary>The shot clock ran out.</summary>
    public static event Action? onTimesUp { add => L.onTimesUp += value; remove => L.onTimesUp -= value; }

    public static void startHole() => L.onStartHole?.Invoke();

    public static void finishHole() => L.onFinishHole?.Invoke();

    public static void everyoneFinishedHole() => L.onEveryoneFinishedHole?.Invoke();

    public static void loadLevel(int levelToLoad, int playerID) => L.onLevelToLoad?.Invoke(levelToLoad, playerID);

    public static void setPlayersScore(int playerIndex, int score) => L.onSetPlayersScore?.Invoke(playerIndex, score);

    /// <summary>
    /// Calls every handler in order and returns the value of the last one; -1 when nobody answers.
    /// </summary>
    public static int getOtherScore(int playerIndex)
    {
        var handlers = L.onGetOtherScore;
        return handlers is null ? -1 : handlers(playerIndex);
    }

    public static void timesUp() => L.onTimesUp?.Invoke();
}
