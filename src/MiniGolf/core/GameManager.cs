using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The game-state hub. The hole controller, the ball and the screens announce hole states here
/// ("INIT", "PLAY", "PAUSE", "SHOWSCORE", "SUBMTSCORE", "WATER_HAZARD", "ROLL"), and everything that
/// follows the hole listens. A state ID is the exact, case-sensitive name of a hole state.
/// </summary>
/// <remarks>
/// Every list is a static event of the world running on this thread (each world has lists of its own,
/// as it has its own clock): a handler joins with <c>+=</c> when its component is enabled and leaves
/// with <c>-=</c> when it is disabled. Handlers run synchronously in subscription order; a handler added
/// twice runs twice; <c>-=</c> removes the most recent equal entry (same object, same method) and does
/// nothing when there is none. A raise calls the list as it stood when the raise began, so handlers that
/// subscribe or unsubscribe during it change only later raises.
/// </remarks>
public static class GameManager
{
    /// <summary>The lists of one world.</summary>
    private sealed class Lists
    {
        public Action<string>? onEnterState;
        public Action? onNextScene;
    }

    private static Lists L => World.Current.Local<Lists>();

    /// <summary>A hole state was entered; the payload is the state ID.</summary>
    public static event Action<string>? onEnterState { add => L.onEnterState += value; remove => L.onEnterState -= value; }

    /// <summary>The next hole is about to be requested.</summary>
    public static event Action? onNextScene { add => L.onNextScene += value; remove => L.onNextScene -= value; }

    public static void enterState(string stateID) => L.onEnterState?.Invoke(stateID);

    public static void nextScene() => L.onNextScene?.Invoke();
}
