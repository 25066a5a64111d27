using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// The immediate-mode GUI. Each frame the backend runs the GUI passes (layout, input when the mouse
/// or keys changed, repaint) and every component's GUI callback draws its controls in each of them.
/// Rectangles are GUI pixels with the origin at the top-left of the screen. The answers (button
/// clicked, repeat button held) come from the world's input and are the same with or without a
/// window; only the window records and draws the pictures, in the repaint pass.
/// </summary>
public static partial class Gui
{
    [ThreadStatic] private static GuiEventType _current;
    [ThreadStatic] private static GuiSkin? _skin;
    [ThreadStatic] private static Color? _color;
    [ThreadStatic] private static int _nextControlId;
    [ThreadStatic] private static int _hotControl;
    [ThreadStatic] private static List<GuiDrawCommand>? _drawList;

    /// <summary>The event the current GUI pass is for; act once per frame by acting in the repaint pass.</summary>
    public static GuiEventType CurrentEventType
    {
        get => _current;
        internal set
        {
            _current = value;
            BeginPass();
        }
    }

    /// <summary>The skin controls use when given no style; reset to the default skin at every pass.</summary>
    public static GuiSkin Skin
    {
        get => _skin ?? GuiSkin.Default;
        set => _skin = value;
    }

    /// <summary>Tint of everything drawn after it in this pass; reset to white at every pass.</summary>
    public static Color Color
    {
        get => _color ?? Color.White;
        set => _color = value;
    }

    /// <summary>The pointer (mouse, or the primary touch on phones) in GUI pixels, origin top-left.</summary>
    public static Vector2 PointerPosition
    {
        get
        {
            var world = World.Current;
            var p = world.Input.MousePosition;
            return new Vector2(p.X, world.Backend.ScreenHeight - p.Y);
        }
    }

    /// <summary>Draws a texture stretched over the rectangle; nothing without a texture.</summary>
    public static void DrawTexture(Rect position, Texture? texture)
    {
        if (texture is null) return;
        Record(GuiDrawCommand.Picture(position, texture, Color));
    }

    /// <summary>True in the pass in which the pointer is released over the button after being pressed on it.</summary>
    public static bool Button(Rect position, string text, GuiStyle? style = null) =>
        ButtonControl(position, text, null, style ?? Skin.Button, repeat: false);

    public static bool Button(Rect position, Texture? image, GuiStyle? style = null) =>
        ButtonControl(position, null, image, style ?? Skin.Button, repeat: false);

    /// <summary>True in every pass while the pointer that was pressed on the button is held on it.</summary>
    public static bool RepeatButton(Rect position, string text, GuiStyle? style = null) =>
        ButtonControl(position, text, null, style ?? Skin.Button, repeat: true);

    public static bool RepeatButton(Rect position, Texture? image, GuiStyle? style = null) =>
        ButtonControl(position, null, image, style ?? Skin.Button, repeat: true);

    public static void Label(Rect position, string text, GuiStyle? style = null)
    {
        NextId();
        DrawControl(position, text, null, style ?? Skin.Label, false, false);
    }

    public static void Box(Rect position, string text = "", GuiStyle? style = null)
    {
        NextId();
        DrawControl(position, text, null, style ?? Skin.Box, false, false);
    }

    /// <summary>The window turns this on so the repaint pass records what it draws.</summary>
    internal static bool Recording { get; set; }

    /// <summary>What the last repaint pass drew, in order; the window draws it and clears it.</summary>
    internal static List<GuiDrawCommand> DrawList => _drawList ??= [];

    private static int NextId() => ++_nextControlId;

    private static void BeginPass()
    {
        _nextControlId = 0;
        _skin = null;
        _color = null;
    }

    private static bool ButtonControl(Rect position, string? text, Texture? image, GuiStyle style, bool repeat)
    {
        int id = NextId();
        var input = World.Current.Input;
        bool inside = position.Contains(PointerPosition);
        bool held = input.GetMouseButton(0);
        if (input.GetMouseButtonDown(0) && inside && _hotControl == 0) _hotControl = id;
        bool mine = _hotControl == id;

        bool answer = repeat
            ? held && mine && inside
            : _current == GuiEventType.Input && input.GetMouseButtonUp(0) && mine && inside;

        DrawControl(position, text, image, style, inside, held && mine);
        // the last pass of the frame lets go of a released control
        if (_current == GuiEventType.Repaint && !held && mine) _hotControl = 0;
        return answer;
    }

    private static void DrawControl(Rect position, string? text, Texture? image, GuiStyle style, bool hover, bool active)
    {
        if (!Recording || _current != GuiEventType.Repaint) return;
        var state = active && style.Active.Background is not null ? style.Active
            : hover && style.Hover.Background is not null ? style.Hover
            : style.Normal;
        if (state.Background is { } bg) Record(GuiDrawCommand.Picture(position, bg, Color));
        if (image is not null) Record(GuiDrawCommand.Picture(position, image, Color));
        if (!string.IsNullOrEmpty(text))
        {
            var font = style.Font ?? Skin.Font ?? Font.Default;
            Record(GuiDrawCommand.Words(position, text, font, style.FontSize > 0 ? style.FontSize : font.Size, state.TextColor * Color, style.Alignment));
        }
    }

    private static void Record(GuiDrawCommand command)
    {
        if (!Recording || _current != GuiEventType.Repaint) return;
        DrawList.Add(command);
    }
}

/// <summary>One picture or piece of text the repaint pass asked for.</summary>
internal readonly record struct GuiDrawCommand(Rect Rect, Texture? Texture, string? Text, Font? Font, int FontSize, Color Color, TextAnchor Alignment)
{
    public static GuiDrawCommand Picture(Rect rect, Texture texture, Color tint) => new(rect, texture, null, null, 0, tint, TextAnchor.UpperLeft);
    public static GuiDrawCommand Words(Rect rect, string text, Font font, int size, Color color, TextAnchor alignment) => new(rect, null, text, font, size, color, alignment);
}
