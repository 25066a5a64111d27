using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>The colours of the course's pieces.</summary>
internal static class CourseLooks
{
    public static readonly Color Turf = new(0.2f, 0.6f, 0.22f);
    public static readonly Color Border = new(0.62f, 0.42f, 0.24f);
    public static readonly Color Water = new(0.15f, 0.42f, 0.85f, 0.7f);
    public static readonly Color Bumper = new(0.85f, 0.2f, 0.18f);
    public static readonly Color Mirror = new(0.55f, 0.85f, 0.95f);
    public static readonly Color Blade = new(0.95f, 0.7f, 0.1f);
    public static readonly Color Ground = new(0.12f, 0.3f, 0.14f);
    public static readonly Color Cup = new(0.95f, 0.95f, 0.95f);
    public static readonly Color Flag = new(0.9f, 0.1f, 0.1f);

    public static Material Lit(string name, Color color) =>
        new(name, color.A < 1f ? Shader.TransparentDiffuse : Shader.Diffuse, color);
}
