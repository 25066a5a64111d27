using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Makes a touch button on the same object look pushed in while its press animation runs: the picture
/// shows <see cref="pressedTexture"/> and the label sinks by <see cref="labelDrop"/> pixels.
/// </summary>
public class ButtonPressedLook : Component
{
    public Texture? pressedTexture;
    public float labelDrop = 2f;

    private TouchButton? m_button;
    private Texture? m_restTexture;
    private GuiText? m_label;
    private bool m_pressed;

    protected override void OnFirstFrame()
    {
        m_button = GetComponent<TouchButton>();
        m_label = GetComponentInChildren<GuiText>();
    }

    protected override void OnAfterFrame()
    {
        // The button finds its picture on its own first frame.
        var picture = m_button?.m_guiTex;
        if (m_button is null) return;
        // pushed in through the press and the wait before its command goes out, so the wait reads as a response
        bool pressed = m_button.state != TouchButton.ButtonState.NULL || m_button.isWaiting;
        if (pressed == m_pressed) return;
        m_pressed = pressed;

        if (picture is not null && pressedTexture is not null)
        {
            if (pressed)
            {
                m_restTexture = picture.Texture;
                picture.Texture = pressedTexture;
            }
            else
            {
                picture.Texture = m_restTexture;
            }
        }
        if (m_label is not null)
            m_label.PixelOffset += new Vector2(0, pressed ? -labelDrop : labelDrop);
    }

    protected override void OnDisable()
    {
        // Leave the button at rest when the screen goes away mid-press.
        if (!m_pressed) return;
        m_pressed = false;
        if (m_button?.m_guiTex is { } picture && pressedTexture is not null) picture.Texture = m_restTexture;
        if (m_label is not null) m_label.PixelOffset += new Vector2(0, labelDrop);
    }
}
