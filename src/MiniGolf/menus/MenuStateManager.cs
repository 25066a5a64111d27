namespace MiniGolf;

/// <summary>
/// The switchboard of the menu screens. A menu-state ID is the name of the scene object that carries a
/// screen; entering a state tells every listening screen, and each decides whether it is the one to show.
/// The list behaves like those of <see cref="GameManager"/>.
/// </summary>
public static class MenuStateManager
{
    /// <summary>A menu state was entered; the payload is its ID (a screen object's name).</summary>
    public static event Action<string>? onEnterState;

    public static void enterState(string stateID) => onEnterState?.Invoke(stateID);
}
