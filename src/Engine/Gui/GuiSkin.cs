namespace MiniGolf.Engine;

/// <summary>The styles the immediate-mode GUI uses when a control is given none, and the font of its text.</summary>
public sealed class GuiSkin
{
    private static readonly Lazy<GuiSkin> DefaultSkin = new(MakeDefault);

    public GuiSkin(string name = "Skin") => Name = name;

    public string Name { get; set; }
    public Font? Font { get; set; }
    public GuiStyle Box { get; set; } = new("box");
    public GuiStyle Button { get; set; } = new("button");
    public GuiStyle Label { get; set; } = new("label");

    /// <summary>Grey rounded boxes and buttons with white text, made in code.</summary>
    public static GuiSkin Default => DefaultSkin.Value;

    private static GuiSkin MakeDefault()
    {
        var skin = new GuiSkin("Default") { Font = Font.Default };
        skin.Box.Normal.Background = Texture.RoundedPanel("box", 32, 32, 6, new Color(0.1f, 0.1f, 0.1f, 0.6f), new Color(0.1f, 0.1f, 0.1f, 0.6f));
        skin.Box.Alignment = TextAnchor.UpperCenter;
        skin.Button.Normal.Background = Texture.RoundedPanel("button", 32, 32, 6, new Color(0.3f, 0.3f, 0.3f, 0.9f), new Color(0.1f, 0.1f, 0.1f), 1.5f);
        skin.Button.Hover.Background = Texture.RoundedPanel("button hover", 32, 32, 6, new Color(0.4f, 0.4f, 0.4f, 0.9f), new Color(0.1f, 0.1f, 0.1f), 1.5f);
        skin.Button.Active.Background = Texture.RoundedPanel("button active", 32, 32, 6, new Color(0.55f, 0.55f, 0.55f, 0.9f), new Color(0.1f, 0.1f, 0.1f), 1.5f);
        skin.Button.Alignment = TextAnchor.MiddleCenter;
        return skin;
    }
}
