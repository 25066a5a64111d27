using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The pieces hole scenes are built from, registered by name so scene files can use them: meshes
/// (mostly of unit size, sized by the object's scale), surface colours, the physics materials of the
/// course's surfaces and the power bar's pictures.
/// <para>
/// Physics materials (sliding friction, bounciness, rolling friction). The ball slides on every surface
/// without grip ("Ball": friction 0, taken as the smaller of two frictions), so it carries no spin into a
/// wall and keeps its line off a cushion; the turf slows it at a nearly constant rate, as a green does.
/// "Ball" 0 / 0 / 0, "Turf" 0.6 / 0 / 0.038 (3 units/s² under the course's gravity of 79), "Wall" 0.1 /
/// 0.8 / 0 (a rubber cushion: its own bounciness counts, not the average with the ball's), "Bumper"
/// (mirror pieces and bumper posts) 0 / 0.92 / 0, "Hill" 0 / 0 / 0.06 (a grippy hill surface the ball
/// takes while on a hill: the ball climbs it slowly and runs out sooner on it).
/// </para>
/// </summary>
public static class CourseAssets
{
    /// <summary>Radius of the course's ball, in units.</summary>
    public const float BALL_RADIUS = 0.2f;

    /// <summary>The cup tile: its size, the radius of its hole and the depth of its cup.</summary>
    public const float CUP_TILE_SIZE = 4f;
    public const float CUP_RADIUS = 0.4f;
    public const float CUP_DEPTH = 0.5f;

    /// <summary>Rolling friction of the turf: the ball slows by this times gravity, 3 units/s² on the course.</summary>
    public const float TURF_ROLLING_FRICTION = 0.038f;

    /// <summary>The course's physics materials, as registered (each call makes new ones, so a world may change its own).</summary>
    public static PhysicMaterial BallSurface => new("Ball", 0f, 0f, 0f) { FrictionCombine = PhysicMaterialCombine.Minimum };
    public static PhysicMaterial TurfSurface => new("Turf", 0.6f, 0.6f, 0f, TURF_ROLLING_FRICTION);
    public static PhysicMaterial WallSurface => new("Wall", 0.1f, 0.1f, 0.8f) { BounceCombine = PhysicMaterialCombine.Maximum };
    public static PhysicMaterial BumperSurface => new("Bumper", 0f, 0f, 0.92f) { BounceCombine = PhysicMaterialCombine.Maximum };
    public static PhysicMaterial HillSurface => new("Hill", 0f, 0f, 0f, 0.06f) { FrictionCombine = PhysicMaterialCombine.Minimum };

    /// <summary>Registers everything with the world's assets; anything already registered under a name is replaced.</summary>
    public static void register(World world)
    {
        var a = world.Assets;
        Layers.register(); // the course's pieces are on the course's layers

        a.Register("Box", MeshBuilder.Box());
        // a unit box for looks whose faces carry a picture (turf, planks) the right way round
        a.Register("Block", DecorMeshBuilder.Block(System.Numerics.Vector3.One, 0.5f));
        // a unit ground sheet whose rough grass repeats every 7 units at a scale of 500
        a.Register("GroundSheet", DecorMeshBuilder.Sheet(1f, 1f, CourseTextures.ROUGH_UNIT / 500f));
        a.Register("Sphere", MeshBuilder.Sphere());
        // for small round things (the flag's knob): a quarter of the triangles, as round at that size
        a.Register("SmallSphere", MeshBuilder.Sphere(0.5f, 12, 8));
        a.Register("Cylinder", MeshBuilder.Cylinder(0.5f, 1f));
        a.Register("Plane", MeshBuilder.Plane(1f, 1f));
        a.Register("Ramp", MeshBuilder.Ramp(1f, 1f, 1f));
        a.Register("Ball", MeshBuilder.Sphere(BALL_RADIUS, 24, 16));
        a.Register("CupTile", MeshBuilder.CupTile(CUP_TILE_SIZE, CUP_RADIUS, CUP_DEPTH, 48));

        // turf and ground carry their pictures (stripes and blades, rough tufts), walls their planks
        surface(a, "Turf", new Color(0.27f, 0.72f, 0.29f), CourseTextures.Turf);
        surface(a, "Fringe", new Color(0.42f, 0.56f, 0.25f), CourseTextures.Rough);
        surface(a, "HillTurf", new Color(0.4f, 0.8f, 0.32f), CourseTextures.Turf);
        surface(a, "Tee", new Color(0.55f, 0.85f, 0.5f), CourseTextures.Turf);
        surface(a, "Wall", new Color(0.8f, 0.52f, 0.3f), CourseTextures.Wood);
        surface(a, "WallCap", new Color(0.95f, 0.95f, 0.92f));
        surface(a, "CupLiner", new Color(0.93f, 0.93f, 0.9f));
        surface(a, "Bark", new Color(0.42f, 0.28f, 0.16f), CourseTextures.Wood);
        surface(a, "Leaves", new Color(0.2f, 0.5f, 0.2f), CourseTextures.Rough);
        surface(a, "Leaves2", new Color(0.3f, 0.58f, 0.22f), CourseTextures.Rough);
        surface(a, "Stone", new Color(0.62f, 0.6f, 0.56f), CourseTextures.Rough);
        surface(a, "Bumper", new Color(0.98f, 0.72f, 0.12f));
        surface(a, "Ball", Color.White);
        surface(a, "Pole", new Color(0.92f, 0.92f, 0.92f));
        surface(a, "Flag", new Color(0.9f, 0.12f, 0.12f));
        surface(a, "Cup", new Color(0.06f, 0.08f, 0.06f));
        surface(a, "Ground", new Color(0.42f, 0.34f, 0.24f));
        surface(a, "PondBed", new Color(0.2f, 0.32f, 0.45f));
        // a soft dark patch on the ground, under scenery
        a.Register("Shade", new Material("Shade", Shader.TransparentUnlit, new Color(0.05f, 0.12f, 0.02f, 0.45f)) { MainTexture = CourseTextures.Shade });
        a.Register("Water", new Material("Water", Shader.TransparentDiffuse, new Color(0.12f, 0.45f, 0.95f, 0.7f)));
        // A warm white that stands out on every turf shade.
        a.Register("Trail", new Material("Trail", Shader.TransparentUnlit, new Color(1f, 0.96f, 0.62f, 0.85f)));

        a.Register("Ball", BallSurface);
        a.Register("Turf", TurfSurface);
        a.Register("Wall", WallSurface);
        a.Register("Bumper", BumperSurface);
        a.Register("Hill", HillSurface);

        // The power gauge: a dark track that fills from the bottom, yellow at low power to red at full.
        a.Register("PowerBarEmpty", Texture.Solid("PowerBarEmpty", new Color(0.04f, 0.13f, 0.07f, 0.7f)));
        a.Register("PowerBarFull", Texture.VerticalGradient("PowerBarFull", new Color(0.92f, 0.18f, 0.12f, 0.95f), new Color(1f, 0.85f, 0.2f, 0.95f)));
    }

    private static void surface(AssetRegistry a, string name, Color color, Texture? texture = null) =>
        a.Register(name, new Material(name, Shader.Diffuse, color) { MainTexture = texture });
}
