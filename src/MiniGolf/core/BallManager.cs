using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The ball-mode hub: the ball announces the name of every mode it enters ("AIM", "ACTION", ...) and
/// the cameras that follow the aim listen. It is a component type so a scene may carry it on an
/// object, but only its list (one per world, reached through the static members) is ever used. The list
/// behaves like those of <see cref="GameManager"/>.
/// </summary>
public class BallManager : Component
{
    /// <summary>The lists of one world.</summary>
    private sealed class Lists
    {
        public Action<string>? onEnterState;
    }

    private static Lists L => World.Current.Local<Lists>();

    /// <summary>The ball entered a mode; the payload is the mode's name.</summary>
    public static event Action<string>? onEnterState { add => L.onEnterState += value; remove => L.onEnterState -= value; }

    public static void enterState(string stateID) => L.onEnterState?.Invoke(stateID);
}
