using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>The running world's input (see <see cref="InputState"/>).</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static Vector2 MousePosition => S.MousePosition;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static string TypedText => S.TypedText;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static void ResetInputAxes() => S.ResetInputAxes();
    /// <inheritdoc cref="InputState.ClaimMouseButton"/>
    public static void ClaimMouseButton(int button) => S.ClaimMouseButton(button);

    /// <summary>
    /// Holds the mouse for turning (movement keeps coming at the window's edges; the pointer stays
    /// visible so on-screen buttons still work), or lets it go. A phone has no cursor: it is ignored there.
    /// </summary>
    public static bool CursorLocked { get => S.CursorLocked; set => S.CursorLocked = value; }
}
