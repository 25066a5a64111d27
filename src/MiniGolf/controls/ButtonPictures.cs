using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The pictures of the on-screen buttons, made in code, and a builder for a whole button object: a
/// rounded panel with its label on top as a text element, and a pushed-in panel for the press.
/// The pictures carry the buttons' own colour, a bright turf green with a light rim and a lighter
/// top half, so buttons rest untinted (white) and dim a little while pressed; white labels read on them.
/// </summary>
public static class ButtonPictures
{
    /// <summary>The screen the pictures' pixel sizes are worked out for; they are stretched to the real one.</summary>
    public const int REFERENCE_WIDTH = 960;
    public const int REFERENCE_HEIGHT = 640;

    public static readonly Color FILL = new(0.16f, 0.52f, 0.24f);
    public static readonly Color SHINE = new(0.26f, 0.64f, 0.33f);
    public static readonly Color BORDER = new(0.9f, 1f, 0.86f);
    public static readonly Color PRESSED_FILL = new(0.1f, 0.38f, 0.16f);
    public static readonly Color PRESSED_SHADE = new(0.05f, 0.22f, 0.09f);
    public static readonly Color LABEL_COLOR = new(1f, 1f, 1f);

    /// <summary>The tint a button rests in and the one it fades to while pressed.</summary>
    public static readonly Color REST_TINT = new(1f, 1f, 1f);
    public static readonly Color PRESS_TINT = new(0.78f, 0.84f, 0.78f);

    /// <summary>A green rounded panel with a light rim, lighter in its top half.</summary>
    public static Texture picture(string name, int width, int height)
    {
        var panel = Texture.RoundedPanel(name, width, height, radiusFor(width, height), FILL, BORDER, borderFor(width, height));
        int rim = (int)MathF.Ceiling(borderFor(width, height));
        // Row 0 is the picture's top.
        for (int y = rim; y < height / 2; y++)
            for (int x = rim; x < width - rim; x++)
            {
                var c = panel.GetPixel(x, y);
                if (c.A > 0 && c.RByte == FILL.RByte && c.GByte == FILL.GByte && c.BByte == FILL.BByte)
                    panel.SetPixel(x, y, new Color(SHINE.R, SHINE.G, SHINE.B, c.A));
            }
        return panel;
    }

    public static readonly Color FIRE_FILL = new(0.93f, 0.42f, 0.12f);
    public static readonly Color FIRE_SHINE = new(0.98f, 0.58f, 0.22f);

    /// <summary>
    /// The phone's round fire button: orange with a light rim, a white ball low in the middle and an
    /// arrow above it pointing the way the ball goes.
    /// </summary>
    public static Texture firePicture(string name, int size)
    {
        var t = Texture.RoundedPanel(name, size, size, size / 2f, FIRE_FILL, BORDER, MathF.Max(2f, size / 24f));
        float c = size / 2f;
        // Row 0 is the picture's top.
        var ball = new Vector2(c, size * 0.66f);
        float ballR = size * 0.13f;
        float tipY = size * 0.18f, baseY = size * 0.44f, halfW = size * 0.17f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var px = t.GetPixel(x, y);
                if (px.A <= 0) continue;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (y < size / 2 && px.RByte == FIRE_FILL.RByte && px.GByte == FIRE_FILL.GByte)
                    px = new Color(FIRE_SHINE.R, FIRE_SHINE.G, FIRE_SHINE.B, px.A);
                float ballCover = Math.Clamp(ballR + 0.5f - Vector2.Distance(p, ball), 0f, 1f);
                // The arrow: a triangle from its tip down to a flat base.
                float across = MathF.Abs(p.X - c);
                float arrowCover = p.Y >= tipY && p.Y <= baseY && across <= halfW * (p.Y - tipY) / (baseY - tipY) ? 1f : 0f;
                float white = MathF.Max(ballCover, arrowCover);
                if (white > 0f) px = Color.Lerp(px, new Color(1f, 1f, 1f, px.A), white);
                t.SetPixel(x, y, px);
            }
        return t;
    }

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
        button.startColor = REST_TINT;
        button.endColor = PRESS_TINT;
        // The picture rests in the button's start colour from the start, not only after a first press.
        gui.Color = button.startColor;
        obj.AddComponent<ButtonPressedLook>().pressedTexture = pressedPicture(name + " pressed", width, height);
        return button;
    }

    private static float radiusFor(int width, int height) => MathF.Min(width, height) * 0.3f;

    private static float borderFor(int width, int height) => MathF.Max(1f, MathF.Min(width, height) * 0.06f);
}
