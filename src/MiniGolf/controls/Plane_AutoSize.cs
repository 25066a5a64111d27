using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Scales a flat backdrop, on its first frame, so that it fills the view of the orthographic main
/// camera. The backdrop is a plane 10 units on a side in its local x-z plane, facing the camera.
/// </summary>
public class Plane_AutoSize : Component
{
    /// <summary>The scale at which a plane 10 units on a side spans one unit of the view.</summary>
    private const float PLANE_SCALE_PER_UNIT = 0.1f;

    protected override void OnFirstFrame()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        // The view is 2h high: a scale of 0.2h covers it, and the width follows the screen's aspect.
        float side = 2f * PLANE_SCALE_PER_UNIT * camera.OrthographicSize;
        float width = Screen.Width, height = Screen.Height;
        Transform.LocalScale = new Vector3(side / height * width, 1f, side);
    }
}
