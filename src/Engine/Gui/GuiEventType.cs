namespace MiniGolf.Engine;

/// <summary>The immediate-mode GUI runs each component's GUI callback once per event of the frame.</summary>
public enum GuiEventType
{
    /// <summary>First pass of every frame: controls are laid out.</summary>
    Layout,
    /// <summary>A pass for the mouse and key events of the frame, when there are any.</summary>
    Input,
    /// <summary>Last pass of every frame: controls are drawn.</summary>
    Repaint,
}
