namespace MiniGolf.Engine;

/// <summary>The look of one kind of immediate-mode GUI control: backgrounds per state, font and text placement.</summary>
public sealed class GuiStyle
{
    public GuiStyle(string name = "Style") => Name = name;

    public string Name { get; set; }
    public GuiStyleState Normal { get; set; } = new();
    public GuiStyleState Hover { get; set; } = new();
    public GuiStyleState Active { get; set; } = new();
    /// <summary>None uses the skin's font.</summary>
    public Font? Font { get; set; }
    /// <summary>0 uses the font's own size.</summary>
    public int FontSize { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public GuiStyle Clone() => new(Name)
    {
        Normal = new GuiStyleState { Background = Normal.Background, TextColor = Normal.TextColor },
        Hover = new GuiStyleState { Background = Hover.Background, TextColor = Hover.TextColor },
        Active = new GuiStyleState { Background = Active.Background, TextColor = Active.TextColor },
        Font = Font,
        FontSize = FontSize,
        Alignment = Alignment,
    };
}
