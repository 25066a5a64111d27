namespace MiniGolf.Engine;

/// <summary>The immediate-mode GUI: what the current GUI pass is.</summary>
public static partial class Gui
{
    [ThreadStatic] private static GuiEventType _current;

    /// <summary>The event the current GUI pass is for; act once per frame by acting in the repaint pass.</summary>
    public static GuiEventType CurrentEventType
    {
        get => _current;
        internal set => _current = value;
    }
}
