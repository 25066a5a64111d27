using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The switchboard of the menu screens. A menu-state ID is the name of the scene object that carries a
/// screen; entering a state tells every listening screen, and each decides whether it is the one to show.
/// The list behaves like those of <see cref="GameManager"/>. The last state entered stays in
/// <see cref="CURRENT_STATE"/> for the whole run of the world, across scene loads.
/// </summary>
public static class MenuStateManager
{
    /// <summary>The list and the current state of one world.</summary>
    private sealed class Lists
    {
        public string CURRENT_STATE = "";
        public Action<string>? onEnterState;
    }

    private static Lists L => World.Current.Local<Lists>();

    /// <summary>The last menu-state ID entered; empty until the first.</summary>
    public static string CURRENT_STATE { get => L.CURRENT_STATE; set => L.CURRENT_STATE = value; }

    /// <summary>A menu state was entered; the payload is its ID (a screen object's name).</summary>
    public static event Action<string>? onEnterState { add => L.onEnterState += value; remove => L.onEnterState -= value; }

    /// <summary>Makes <paramref name="stateID"/> current and tells the screens.</summary>
    public static void enterState(string stateID)
    {
        CURRENT_STATE = stateID;
        L.onEnterState?.Invoke(stateID);
    }

    /// <summary>The screen on the active scene object named <paramref name="name"/>; null when there is no such object or it carries no screen.</summary>
    public static BaseMenuState? getState(string name)
    {
        if (string.IsNullOrEmpty(name) || !World.HasCurrent) return null;
        return getState(World.Current.Find(name));
    }

    /// <summary>The screen carried by <paramref name="go"/>; null for no object or an object without a screen.</summary>
    public static BaseMenuState? getState(SceneObject? go)
    {
        if (go is null || go.IsDestroyed) return null;
        return go.GetComponent<BaseMenuState>();
    }

    /// <summary>Enters the state of the screen on the object named <paramref name="name"/>; nothing when there is none.</summary>
    public static void enterStateUsingName(string name) => enterScreen(getState(name));

    /// <summary>Enters the state of the screen carried by <paramref name="go"/>; nothing when it carries none.</summary>
    public static void enterStateUsingObject(SceneObject? go) => enterScreen(getState(go));

    private static void enterScreen(BaseMenuState? screen)
    {
        if (screen is null) return;
        enterState(screen.getStateID());
    }
}
