using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The looks and surfaces of the course's pieces: the course's own registered materials (see
/// <see cref="CourseAssets"/>) where the world has them, else colours and surfaces of the same kind.
/// </summary>
internal static class CourseLooks
{
    public static readonly Color Turf = new(0.24f, 0.66f, 0.26f);
    public static readonly Color Border = new(0.78f, 0.5f, 0.28f);
    public static readonly Color WallCap = new(0.95f, 0.95f, 0.92f);
    public static readonly Color Water = new(0.12f, 0.45f, 0.95f, 0.7f);
    public static readonly Color Bumper = new(0.85f, 0.2f, 0.18f);
    public static readonly Color Mirror = new(0.98f, 0.72f, 0.12f);
    public static readonly Color Blade = new(0.3f, 0.35f, 0.9f);
    public static readonly Color Slider = new(0.62f, 0.3f, 0.85f);
    public static readonly Color HillTurf = new(0.36f, 0.74f, 0.3f);
    public static readonly Color Fringe = new(0.16f, 0.5f, 0.2f);
    public static readonly Color Cup = new(0.06f, 0.08f, 0.06f);

    public static Material Lit(string name, Color color) =>
        new(name, color.A < 1f ? Shader.TransparentDiffuse : Shader.Diffuse, color);

    /// <summary>
    /// The world's material of that name, else a new one of the given colour; a colour the layout gives
    /// wins, on the registered material's picture (a grey turf keeps its stripes).
    /// </summary>
    public static Material Look(World world, string name, Color fallback, Color? given = null)
    {
        bool registered = world.Assets.TryGet<Material>(name, out var m);
        if (given is { } g)
        {
            var tinted = Lit(name, g);
            if (registered && g.A >= 1f) tinted.MainTexture = m!.MainTexture;
            return tinted;
        }
        return registered ? m! : Lit(name, fallback);
    }

    /// <summary>The world's physics material of that name, else the fallback.</summary>
    public static PhysicMaterial Surface(World world, string name, PhysicMaterial fallback) =>
        world.Assets.TryGet<PhysicMaterial>(name, out var m) ? m : fallback;
}
