using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A course-editor marker of the cup: in an editor it sits on the cup and draws a sphere of
/// <see cref="size"/> in <see cref="color"/> (red without a cup). It does nothing in the game.
/// </summary>
public class GizmoDrawHole : Component
{
    public bool drawGizmo = true;

    public Color color = new(0.5f, 0.5f, 1f, 0.5f);

    public float size = 2f;
}
