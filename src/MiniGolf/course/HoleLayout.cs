using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Builds a hole's course from a layout file when the scene loads: the fairway floor, the border walls,
/// the cup (tagged "Hole", with its trigger), ponds, bumpers, mirror pieces, blades, hill and water
/// volumes and any props, all as children of this object; and it puts the ball (tagged "Player") on the tee, drawn as a white ball if it has no look of its own.
/// A scene file names the layout, a file of Content/Holes without ".json":
/// <code>{ "name": "Course", "components": [ { "type": "HoleLayout", "fields": { "layout": "hole2" } } ] }</code>
/// <para>
/// A layout file is a map of tiles, one symbol per tile, the first row the far (north, +z) end and the
/// first column the west (-x) end; tile [column, row] is counted from 0 as the map is written. Its
/// south-west corner is this object's origin and each tile is <c>tileSize</c> units square.
/// </para>
/// <code>
/// {
///   "description": "Round the post and into the corner",  // optional: the hole's idea in one line
///   "tiles": [
///     "  ..C",
///     "  B..",
///     "..o^.",
///     "T...W"
///   ],
///   "levels": [        // optional: each tile's level (0 to 9), levelHeight units apart; a ramp's is its low end
///     "  111",
///     "  111",
///     "00000",
///     "00000"
///   ],
///   "tileSize": 2, "levelHeight": 0.25, "wallHeight": 0.5, "wallThickness": 0.3,
///   "cupRadius": 0.4, "cupDepth": 0.5, "bankLevels": 1, "waterDepth": 0.5, "catchBelow": true, "trees": true,
///   "turfColor": [0.24, 0.66, 0.26], "borderColor": [0.78, 0.5, 0.28], "groundColor": [0.16, 0.5, 0.2],
///   "pieces": [
///     { "kind": "mirror", "at": [1, 2], "angle": 30 },
///     { "kind": "blade", "at": [3, 3], "rotateSpeed": 90 },
///     { "kind": "hill", "from": [2, 0], "to": [4, 1], "rolling": 0.06 },
///     { "kind": "water", "from": [0, 2], "to": [1, 2] },
///     { "kind": "prop", "name": "Gravity", "components": [ { "type": "SetGravity", "fields": { "gravity": [0, -79, 0] } } ] }
///   ]
/// }
/// </code>
/// Tiles: ' ' none (walls stand along its edges with the fairway), '.' fairway, 'T' the tee, 'C' the
/// cup, '^' '&gt;' 'v' '&lt;' a ramp rising one level to the north, east, south or west, 'B' a banked
/// corner (its one corner with no fairway round it is raised by <c>bankLevels</c>), 'W' a pond
/// (<c>waterDepth</c> units deep, with a water volume), '#' a block as high as a wall, 'o' a bumper post
/// on fairway, '/' and '\' a mirror piece across the tile. Tiles of different levels side by side make
/// a drop-off. The tiles beside the cup are flat fairway at its level.
/// </para>
/// <para>
/// The numbers shown are the defaults, sized for the course's ball of radius 0.2; the colours default
/// to the course's registered "Turf", "Wall" and "Fringe" (the ground round the course) looks. "catchBelow" puts a volume under the whole course
/// that sends a ball that leaves it back to its stroke's spot; "trees": false sets boulders round the course
/// instead of trees (a bare world such as the moon).
/// </para>
/// <para>
/// Pieces (all optional fields have the defaults shown by the map symbols): "bumper" (at, radius, height;
/// layer "PaperMache"), "mirror" (at, angle in degrees from north, length, thickness, height; layer
/// "triangle"), "blade" (at, length, thickness, height, rotateSpeed; a spinning bar on the "Wall" layer),
/// "slider" (from, to: two tiles of one level; speed, size [x, y, z], color: a block on the "Wall" layer
/// that a <see cref="Shuttle"/> pushes to and fro and a <see cref="Constraint"/> holds between the two tiles' centres),
/// "hill" (from, to, height, color, and either friction, bounciness and rolling (the rolling friction that
/// slows the ball on the hill, as a multiple of gravity; the turf's is 0.038) or the name of a physics
/// material, by default the course's "Hill": a hill volume that gives the ball that material; the floor
/// under it is drawn in the "HillTurf" look or the colour given),
/// "water" and "outOfBounds" (from, to, height: volumes that put the ball back; an out-of-bounds area
/// with a color has its floor drawn in it), and "prop" (name, at,
/// height above the floor, rotation, scale, layer, box [x, y, z] for a box collider, trigger, color for
/// a visible box, components: [{ "type", "fields" }]) for movers, spawners, gravity setters and the like.
/// Every piece may have a "name". Component fields take numbers, true/false, strings, enum names,
/// [x, y(, z(, w))] vectors and colours, { "friction", "bounciness", "rolling" } materials, template and asset
/// names, and names of scene objects.
/// </para>
/// <para>
/// The layout is read and checked once the scene file has set <see cref="layout"/> (or, for a component
/// made in code, when it is created): a fault refuses the value with a message naming the layout file,
/// the piece and the field, so a broken layout fails the scene's loading and leaves nothing behind. The
/// course is built when the component is created.
/// </para>
/// </summary>
public class HoleLayout : Component
{
    private string _layout = "";

    /// <summary>Folder of the layout files of the world running on this thread: Content/Holes beside the game, unless it is given another.</summary>
    public static string LayoutFolder
    {
        get => World.Current.Local<Folder>().LayoutFolder;
        set => World.Current.Local<Folder>().LayoutFolder = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The layout folder of one world.</summary>
    private sealed class Folder
    {
        public static readonly string DEFAULT = Path.Combine(AppContext.BaseDirectory, "Content", "Holes");
        public string LayoutFolder = DEFAULT;
    }

    /// <summary>Moves the scene's ball (tagged "Player") onto the tee when the course is built.</summary>
    public bool placeBall = true;

    internal HoleLayoutPlan? m_plan;

    /// <summary>The layout's one-line description of the hole ("" when it gives none, or before it is read).</summary>
    public string description => m_plan?.Description ?? "";

    /// <summary>The layout's name in <see cref="LayoutFolder"/> (without ".json"), or a full path to a layout file.</summary>
    public string layout
    {
        get => _layout;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!Path.IsPathRooted(value) && (value.Length == 0 || value.IndexOfAny(['/', '\\']) >= 0))
                throw new HoleLayoutException(value, null, null, $"\"{value}\" is not the name of a layout file");
            if (value != _layout) m_plan = null;
            _layout = value;
        }
    }

    /// <summary>Reads the layout the scene file named, so a broken one fails the scene's loading.</summary>
    protected override void OnValuesSet()
    {
        try { read(); }
        catch (HoleLayoutException e) { throw new FieldValueException(nameof(layout), e.Message, e); }
    }

    /// <summary>Reads and checks the layout file named by <see cref="layout"/>, once.</summary>
    private void read()
    {
        if (m_plan is not null || _layout.Length == 0) return;
        var path = Path.IsPathRooted(_layout) ? _layout : Path.Combine(World.Local<Folder>().LayoutFolder, _layout + ".json");
        if (!File.Exists(path)) throw new HoleLayoutException(path, null, null, "there is no such layout file");
        m_plan = HoleLayoutFile.Read(path, World);
    }

    protected override void OnCreate()
    {
        read();
        if (m_plan is null)
        {
            World.Log.Warning($"HoleLayout on '{Name}' names no layout; no course is built.");
            return;
        }
        HoleBuilder.Build(m_plan, SceneObject);
        if (placeBall) PlaceBall();
    }

    private void PlaceBall()
    {
        var ball = World.FindWithTag("Player");
        if (ball is null || m_plan is null) return;
        float radius = 0.5f;
        if (ball.GetComponent<SphereCollider>() is { } sphere)
        {
            var s = ball.Transform.LossyScale;
            radius = sphere.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
        ball.Transform.Position = Transform.TransformPoint(HoleBuilder.TeeSpot(m_plan)) + new System.Numerics.Vector3(0, radius + 0.01f, 0);
        if (ball.GetComponent<MeshRenderer>() is null)
        {
            // a ball without a look of its own is drawn as a white ball of its collider's size
            var look = ball.AddComponent<MeshRenderer>();
            var s = ball.Transform.LossyScale;
            look.Mesh = MeshBuilder.Sphere(radius / MathF.Max(MathF.Abs(s.X), 1e-3f));
            look.SharedMaterial = CourseLooks.Lit("Ball", Color.White);
            look.CastsBlobShadow = true;
        }
    }
}
