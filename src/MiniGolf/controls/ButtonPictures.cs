using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The pictures of the on-screen buttons, made in code, and a builder for a whole button object: a
/// rounded panel with its label on top as a text element, and a pushed-in panel for the press.
/// Buttons rest tinted with their grey start colour, so the panels are drawn light.
/// </summary>
public static class ButtonPictures
{
    /// <summary>The screen the pictures' pixel sizes are worked out for; they are stretched to the real one.</summary>
    public const int REFERENCE_WIDTH = 960;
    public const int REFERENCE_HEIGHT = 640;

    public static readonly Color FILL = new(0.92f, 1f, 0.88f);
    public static readonly Color BORDER = new(1f, 1f, 1f);
    public static readonly Color PRESSED_FILL = new(0.7f, 0.8f, 0.66f);
    public static readonly Color PRESSED_SHADE = new(0.5f, 0.6f, 0.48f);
    public static readonly Color LABEL_COLOR = new(1f, 1f, 1f);

    /// <summary>A light rounded panel with a bright rim.</summary>
    public static Texture picture(string name, int width, int height) =>
        Texture.RoundedPanel(name, width, height, radiusFor(width, height), FILL, BORDER, borderFor(width, height));

    /// <summary>The same panel pushed in: darker, with a shadow along its top edge.</summary>
    public static Texture pressedPicture(string name, int width, int height)
    {
        var panel = Texture.RoundedPanel(name, width, height, radiusFor(width, height), PRESSED_FILL, PRESSED_SHADE, borderFor(width, height));
        int shade = Math.Max(1, height / 6);
        for (int y = 0; y < shade; y++)
            for (int x = 0; x < width; x++)
            {
                var c = panel.GetPixel(x, y);
                if (c.A > 0) panel.SetPixel(x, y, new Color(PRESSED_SHADE.R, PRESSED_SHADE.G, PRESSED_SHADE.B, c.A));
            }
        return panel;
    }

    /// <summary>
    /// A button object named <paramref name="name"/> centred at <paramref name="centre"/> and
    /// <paramref name="size"/> big (fractions of the screen from the bottom-left) that raises
    /// <paramref name="command"/>; its label is a text element on a child named "Label".
    /// </summary>
    public static T makeButton<T>(World world, string name, string command, string label, Vector2 centre, Vector2 size, Transform? parent = null)
        where T : TouchButton, new()
    {
        var obj = world.CreateObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.Transform.LocalPosition = new Vector3(centre, 1f);
        obj.Transform.LocalScale = new Vector3(size, 1f);

        int width = Math.Max(8, (int)MathF.Round(size.X * REFERENCE_WIDTH));
        int height = Math.Max(8, (int)MathF.Round(size.Y * REFERENCE_HEIGHT));
        var gui = obj.AddComponent<GuiTexture>();
        gui.Texture = picture(name, width, height);

        var labelObj = world.CreateObject("Label");
        labelObj.Transform.SetParent(obj.Transform, keepWorldPose: false);
        // In front of the picture.
        labelObj.Transform.LocalPosition = new Vector3(0, 0, 0.1f);
        var text = labelObj.AddComponent<GuiText>();
        text.Text = label;
        text.Font = GameFonts.main(world);
        text.Color = LABEL_COLOR;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;

        var button = obj.AddComponent<T>();
        button.command = command;
        // The picture rests in the button's start colour from the start, not only after a first press.
        gui.Color = button.startColor;
        obj.AddComponent<ButtonPressedLook>().pressedTexture = pressedPicture(name + " pressed", width, height);
        return button;
    }

    private static float radiusFor(int width, int height) => MathF.Min(width, height) * 0.3f;

    private static float borderFor(int width, int height) => MathF.Max(1f, MathF.Min(width, height) * 0.06f);
}
