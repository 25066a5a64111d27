/*
 * Checks the layout of each screen template at two sizes: texts and buttons must be large enough,
 * stay on screen and not overlap. Screens supplies the cases, and the test enters a screen, lets
 * it settle and collects one box per item before comparing them in pairs. TextBox estimates a
 * text's box, and Overlap and Inside compare boxes in pixels.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.menus;

/// <summary>
/// The screen templates laid out on real screen sizes. Text widths are estimated generously (0.6 of the
/// font size per character, at least two characters for a number not yet shown), since the headless
/// host measures no glyphs.
/// </summary>
public class ScreenTemplateTests
{
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        // Two sizes times five templates give ten cases.
        foreach (var (w, h) in new[] { (960, 640), (1920, 1080) })
            foreach (var screen in HoleWithScreens.ScreenTemplates)
                data.Add(w, h, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_shown_screen_keeps_its_texts_and_buttons_on_screen_apart_and_legible(int width, int height, string screenName)
    {
        using var h = new HoleWithScreens(width: width, height: height, sceneIndex: 18);
        h.Host.Step();
        MenuStateManager.enterState(screenName);
        h.Settle();
        var screen = h.Object(screenName);
        Assert.True(h.Shown(screen.GetComponent<BaseMenuState>()!));

        var texts = screen.GetComponentsInChildren<GuiText>();
        var buttons = screen.GetComponentsInChildren<TouchButton>();
        var whole = new Rect(0, 0, width, height);
        Assert.NotEmpty(texts);

        var boxes = new List<(string Name, Rect Box)>();
        foreach (var text in texts)
        {
            // The smallest size allowed is 3% of the height: 19.2 px at 640 and 32.4 px at 1080.
            Assert.True(text.EffectiveFontSize >= 0.03f * height, $"{text.Name} is {text.EffectiveFontSize} px high");
            var box = TextBox(text);
            Assert.True(Inside(box, whole), $"{text.Name} leaves the screen: {box}");
            if (text.GetComponent<TouchButton>() is { } button)
            {
                // Brings the touch zone up to date before it is read. A label that sits on its own
                // button is checked against that zone and kept out of the boxes, or the two would
                // count as an overlap.
                button.updateGUI();
                Assert.True(Inside(box, button.m_touchZone), $"the label of {text.Name} leaves its button");
            }
            else
            {
                boxes.Add((text.Name, box));
            }
        }
        foreach (var button in buttons)
        {
            button.updateGUI();
            Assert.True(Inside(button.m_touchZone, whole), $"{button.Name} leaves the screen");
            boxes.Add((button.Name, button.m_touchZone));
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i].Box, boxes[j].Box), $"{boxes[i].Name} and {boxes[j].Name} overlap");
    }

    /// <summary>The text's block in top-left pixels, from its anchor point.</summary>
    private static Rect TextBox(GuiText text)
    {
        float size = text.EffectiveFontSize;
        // At 20 px "Par" is 3 * 0.6 * 20 = 36 px wide, and a single digit counts as two, 24 px.
        float width = Math.Max(text.Text.Length, 2) * 0.6f * size;
        var at = text.GetGuiAnchorPoint();
        // The anchor counts row by row, three to a row. Value 5 is column 2, row 1, so the box
        // starts a full width left of the point and half its height above it.
        int col = (int)text.Anchor % 3, row = (int)text.Anchor / 3;
        return new Rect(at.X - width * col / 2f, at.Y - size * row / 2f, width, size);
    }

    /// <summary>
    /// Strict comparison, so boxes that only share an edge don't overlap. Inside likewise lets a
    /// box touch the border.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
