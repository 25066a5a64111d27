using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Fits the scene's on-screen text to the screen once, on its first frame: every text element active
/// then has its pixel offset scaled by the screen scalar and takes the smaller or bigger variant of
/// its font where the game has one. Text that is inactive at that moment is left as it is.
/// </summary>
public class FontResizer : Component
{
    /// <summary>The screen scalar found by the last resizer that ran in this world.</summary>
    public static Vector2 SCALAR
    {
        get => World.Current.Local<Found>().SCALAR;
        set => World.Current.Local<Found>().SCALAR = value;
    }

    /// <summary>The scalar of one world.</summary>
    private sealed class Found
    {
        public Vector2 SCALAR = Vector2.Zero;
    }

    protected override void OnFirstFrame()
    {
        SCALAR = Constants.getScreenScalar();
        resizeTextElements(SCALAR);
    }

    private void resizeTextElements(Vector2 vec)
    {
        foreach (var gt in FindObjectsOfType<GuiText>())
        {
            Misc.resizeTextElement(gt, vec);
            Misc.changeFont(gt, vec);
        }
    }
}
