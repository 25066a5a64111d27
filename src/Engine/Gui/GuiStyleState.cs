namespace MiniGolf.Engine;

/// <summary>How a GUI control looks in one state (normal, hovered, pressed).</summary>
public sealed class GuiStyleState
{
    /// <summary>Stretched over the control's rectangle; none draws no background.</summary>
    public Texture? Background { get; set; }
    public Color TextColor { get; set; } = Color.White;
}
