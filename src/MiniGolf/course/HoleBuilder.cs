using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Turns a checked layout into scene objects under one root: the fairway floor (one mesh, one mesh
/// collider), the border walls (boxes on the "Wall" layer), the cup tagged "Hole" with its trigger,
/// ponds, bumpers, mirrors, blades, hill and water volumes, props, and a catch volume under the course.
/// </summary>
internal sealed class HoleBuilder
{
    // The course's registered surfaces ("Turf", "Wall", "Bumper", "Hill") are used when the world has them.
    private static readonly PhysicMaterial TurfFallback = CourseAssets.TurfSurface;
    private static readonly PhysicMaterial WallFallback = CourseAssets.WallSurface;
    private static readonly PhysicMaterial BumperFallback = CourseAssets.BumperSurface;
    private static readonly PhysicMaterial HillFallback = CourseAssets.HillSurface;

    private readonly HoleLayoutPlan _plan;
    private readonly Transform _root;
    private readonly World _world;
    private readonly Material _turf, _border;
    private readonly PhysicMaterial _turfSurface, _wallSurface, _bumperSurface;
    private readonly HashSet<string> _missing = [];
    private Mesh? _floorMesh;
    private readonly Material _cap;
    private Material _shade = null!;

    private HoleBuilder(HoleLayoutPlan plan, SceneObject root)
    {
        _plan = plan;
        _root = root.Transform;
        _world = root.World;
        _turf = CourseLooks.Look(_world, "Turf", CourseLooks.Turf, plan.TurfColor);
        _border = CourseLooks.Look(_world, "Wall", CourseLooks.Border, plan.BorderColor);
        _cap = CourseLooks.Look(_world, "WallCap", CourseLooks.WallCap);
        _turfSurface = CourseLooks.Surface(_world, "Turf", TurfFallback);
        _wallSurface = CourseLooks.Surface(_world, "Wall", WallFallback);
        _bumperSurface = CourseLooks.Surface(_world, "Bumper", BumperFallback);
    }

    public static void Build(HoleLayoutPlan plan, SceneObject root)
    {
        var b = new HoleBuilder(plan, root);
        root.World.BeginBatch();
        try
        {
            b.BuildFloor();
            b.BuildWalls();
            b.BuildCup();
            b.BuildPonds();
            foreach (var piece in plan.Pieces) b.BuildPiece(piece);
            if (plan.CatchBelow) b.BuildCatch();
        }
        finally
        {
            root.World.EndBatch();
        }
    }

    /// <summary>Where the ball sits on the tee (its lowest point on the floor), in the root's space.</summary>
    public static Vector3 TeeSpot(HoleLayoutPlan plan) => plan.TileCentre(plan.Tee.X, plan.Tee.Z);

    /// <summary>Centre of the cup's opening, in the root's space.</summary>
    public static Vector3 CupSpot(HoleLayoutPlan plan) => plan.TileCentre(plan.Cup.X, plan.Cup.Z);

    private SceneObject Child(string name, Transform? parent = null, int layer = Layers.Default)
    {
        var o = _world.CreateObject(name);
        o.Layer = layer;
        o.Transform.SetParent(parent ?? _root, false);
        return o;
    }

    private static void Look(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    private SceneObject Box(string name, Transform parent, Vector3 centre, Vector3 size, int layer, Material? look, PhysicMaterial? material = null, bool trigger = false)
    {
        var o = Child(name, parent, layer);
        o.Transform.LocalPosition = centre;
        if (look is not null) Look(o, MeshBuilder.Box(size), look);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        c.Material = material;
        return o;
    }

    /// <summary>
    /// A border piece (wall, corner post or block): planks at world scale, with a rounded cap along its
    /// top that overhangs both faces. A wall's cap ends flush with its ends, so caps that meet at a
    /// corner or a step join without tabs; a post's or block's cap overhangs all round.
    /// </summary>
    private SceneObject Border(string name, Transform parent, Vector3 centre, Vector3 size)
    {
        var o = Child(name, parent, Layers.Wall);
        o.Transform.LocalPosition = centre;
        // the look reaches down to the ground sheet, so no piece stands on air; the collider keeps its size
        float below = MathF.Max(0f, centre.Y - size.Y / 2 - (_groundY - 0.02f));
        Look(o, DecorMeshBuilder.Block(size + new Vector3(0, below, 0), CourseTextures.WOOD_UNIT, new Vector3(0, -below / 2, 0)), _border);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Material = _wallSurface;
        var cap = Child("Cap", o.Transform, Layers.Wall);
        cap.Transform.LocalPosition = new Vector3(0, size.Y / 2 - 0.01f, 0);
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z, across = alongX ? size.Z : size.X;
        bool wall = length > across * 1.5f;
        Look(cap, DecorMeshBuilder.RoundedBar(wall ? length : length + 2 * CapOverhang, across + 2 * CapOverhang, CapHeight, alongX), _cap);
        return o;
    }

    private const float CapOverhang = 0.04f;
    private const float CapHeight = 0.1f;

    // ---- floor ----

    /// <summary>The height of the ground sheet round the course, in the root's space.</summary>
    private float _groundY;

    private void BuildFloor()
    {
        _groundY = LowestLevel() * _plan.LevelHeight - MathF.Max(0.3f, _plan.CupDepth + 0.1f);
        var floor = Child("Fairway");
        var mesh = FloorMesh.Build(_plan);
        _floorMesh = mesh;
        var collider = floor.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Material = _turfSurface;
        // the turf, and the upright faces where the floor steps down in the walls' planks, so terraces read
        var (turf, steps, cupInside) = FloorMesh.SplitSteps(mesh, _plan);
        Look(floor, turf, _turf);
        if (steps is not null)
        {
            var edge = Child("Steps", floor.Transform);
            Look(edge, steps, _border);
        }
        var inside = Child("Cup inside", floor.Transform);
        Look(inside, cupInside, CourseLooks.Look(_world, "Cup", CourseLooks.Cup));

        BuildGround(_groundY);
        BuildScenery(_groundY);
    }

    /// <summary>
    /// A ground sheet under the course, to look at only, in rough grass that fades into the haze; below
    /// the bottom of the cup, so it never shows inside it. It reaches 200 units past the course each way,
    /// in a grid of 25 pieces, with lines 4 and 14 units out from the course on each side: the window
    /// draws the pieces the course's shadows cannot reach without shadows (most of a start view), and
    /// still in one go, as pieces of one look are batched.
    /// </summary>
    private void BuildGround(float low)
    {
        const float Far = 200f, Near = 4f, Middle = 14f;
        float width = _plan.Columns * _plan.TileSize, depth = _plan.Rows * _plan.TileSize;
        float[] xs = [-Far, -Middle, -Near, width + Near, width + Middle, width + Far];
        float[] zs = [-Far, -Middle, -Near, depth + Near, depth + Middle, depth + Far];
        var ground = Child("Ground");
        ground.Transform.LocalPosition = new Vector3(0, low, 0);
        var look = CourseLooks.Look(_world, "Fringe", CourseLooks.Fringe, _plan.GroundColor);
        for (int i = 0; i + 1 < xs.Length; i++)
            for (int j = 0; j + 1 < zs.Length; j++)
            {
                var piece = Child($"Ground {(xs.Length - 1) * j + i + 1}", ground.Transform);
                Look(piece, DecorMeshBuilder.Sheet(new Vector2(xs[i], zs[j]), new Vector2(xs[i + 1], zs[j + 1]), CourseTextures.ROUGH_UNIT), look);
                piece.GetComponent<MeshRenderer>()!.CastsShadows = false;
            }
    }

    /// <summary>
    /// Trees and stones round the course (boulders alone where the layout has no trees), to look at only:
    /// placed the same way every time for a layout (from its size and name), never on the course or close
    /// to its walls.
    /// </summary>
    private void BuildScenery(float ground)
    {
        float T = _plan.TileSize, w = _plan.Columns * T, d = _plan.Rows * T;
        var scenery = Child("Scenery");
        uint seed = (uint)(_plan.Columns * 7919 + _plan.Rows * 104729);
        foreach (var ch in _plan.File ?? "") seed = seed * 31 + ch;
        float Next()
        {
            seed = seed * 1664525u + 1013904223u;
            return (seed >> 8) / (float)(1 << 24);
        }
        var bark = CourseLooks.Look(_world, "Bark", new Color(0.42f, 0.28f, 0.16f));
        var leaves = CourseLooks.Look(_world, "Leaves", new Color(0.2f, 0.5f, 0.2f));
        var leaves2 = CourseLooks.Look(_world, "Leaves2", new Color(0.3f, 0.58f, 0.22f));
        var stone = CourseLooks.Look(_world, "Stone", new Color(0.62f, 0.6f, 0.56f));
        _shade = CourseLooks.Look(_world, "Shade", new Color(0f, 0f, 0f, 0.3f));
        var centre = new Vector2(w / 2, d / 2);
        float reach = MathF.Max(w, d) / 2;
        int trees = 0, tries = 0, wanted = 10 + (int)(reach / 3);
        while (trees < wanted && tries++ < 400)
        {
            float angle = Next() * MathF.Tau, dist = reach + 3f + Next() * (10f + reach * 0.6f);
            var p = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist;
            // keep clear of the course's rectangle
            if (p.X > -3f && p.X < w + 3f && p.Y > -3f && p.Y < d + 3f) continue;
            float size = 0.8f + Next() * 0.7f;
            if (!_plan.Trees)
            {
                // a bare world (the moon): a boulder where a tree would stand
                var boulder = Child($"Boulder {trees}", scenery.Transform);
                float r = 0.5f + size * 0.6f;
                boulder.Transform.LocalPosition = new Vector3(p.X, ground + r * 0.25f, p.Y);
                boulder.Transform.LocalScale = new Vector3(1.3f, 0.55f, 1f);
                Look(boulder, MeshBuilder.Sphere(r, 12, 8), stone);
                boulder.GetComponent<MeshRenderer>()!.CastsShadows = false;
                trees++;
                continue;
            }
            var tree = Child($"Tree {trees}", scenery.Transform);
            tree.Transform.LocalPosition = new Vector3(p.X, ground, p.Y);
            var trunk = Child("Trunk", tree.Transform);
            trunk.Transform.LocalPosition = new Vector3(0, 0.7f * size, 0);
            Look(trunk, MeshBuilder.Cylinder(0.18f * size, 1.4f * size, 8), bark);
            var crown = Child("Crown", tree.Transform);
            if (trees % 3 == 2)
            {
                crown.Transform.LocalPosition = new Vector3(0, 2.1f * size, 0);
                Look(crown, MeshBuilder.Sphere(1.05f * size, 12, 8), leaves2);
            }
            else
            {
                crown.Transform.LocalPosition = new Vector3(0, 0.9f * size, 0);
                Look(crown, DecorMeshBuilder.Cone(1.0f * size, 2.8f * size, 10), leaves);
                var top = Child("Top", tree.Transform);
                top.Transform.LocalPosition = new Vector3(0, 2.2f * size, 0);
                Look(top, DecorMeshBuilder.Cone(0.7f * size, 2.0f * size, 10), leaves);
            }
            // scenery casts no mapped shadow (the map stays fitted to the course): a soft patch lies under each tree
            var patch = Child("Shade", tree.Transform);
            patch.Transform.LocalPosition = new Vector3(0.6f * size, 0.02f, 0.5f * size);
            Look(patch, DecorMeshBuilder.Disc(1.5f * size, 20), _shade);
            foreach (var part in new[] { trunk, crown, tree.Transform.Find("Top")?.SceneObject })
                if (part?.GetComponent<MeshRenderer>() is { } look) look.CastsShadows = false;
            trees++;
            if (Next() < 0.4f)
            {
                var rock = Child($"Stone {trees}", scenery.Transform);
                float r = 0.3f + Next() * 0.4f;
                rock.Transform.LocalPosition = new Vector3(p.X + 1.6f, ground + r * 0.2f, p.Y - 0.8f);
                rock.Transform.LocalScale = new Vector3(1.3f, 0.6f, 1f);
                Look(rock, MeshBuilder.Sphere(r, 10, 6), stone);
                rock.GetComponent<MeshRenderer>()!.CastsShadows = false;
            }
        }
    }

    private int LowestLevel()
    {
        int low = 0;
        for (int gx = 0; gx < _plan.Columns; gx++)
            for (int gz = 0; gz < _plan.Rows; gz++)
                if (_plan.At(gx, gz).IsCourse) low = Math.Min(low, _plan.CornerLevels(gx, gz).Min());
        return low;
    }

    // ---- walls ----

    private readonly record struct Strip(Compass Side, int Line, int Bottom, int Top);

    private void BuildWalls()
    {
        var walls = Child("Walls", layer: Layers.Wall);
        float T = _plan.TileSize, t = _plan.WallThickness, LH = _plan.LevelHeight;
        // Bottoms and tops in levels; a wall stands from half a unit under the floor to wallHeight over its highest corner.
        var runs = new Dictionary<Strip, List<int>>();
        for (int gx = -1; gx <= _plan.Columns; gx++)
            for (int gz = -1; gz <= _plan.Rows; gz++)
            {
                if (_plan.At(gx, gz).IsCourse || _plan.At(gx, gz).Kind == TileKind.Block) continue;
                foreach (var side in new[] { Compass.North, Compass.East, Compass.South, Compass.West })
                {
                    var (nx, nz) = Step(gx, gz, side);
                    if (!_plan.At(nx, nz).IsCourse) continue;
                    var corners = _plan.CornerLevels(nx, nz);
                    var (e0, e1) = HoleLayoutFile.EdgeLevels(_plan, nx, nz, HoleLayoutFile.Opposite(side));
                    // a pond's border stands as high as the fairway round it, not its bed
                    var key = new Strip(side, side is Compass.North or Compass.South ? gz : gx, corners.Min(), Math.Max(Math.Max(e0, e1), _plan.At(nx, nz).Level));
                    if (!runs.TryGetValue(key, out var cells)) runs[key] = cells = [];
                    cells.Add(side is Compass.North or Compass.South ? gx : gz);
                }
            }
        int n = 0;
        foreach (var (key, cells) in runs)
        {
            cells.Sort();
            for (int i = 0; i < cells.Count;)
            {
                int j = i;
                while (j + 1 < cells.Count && cells[j + 1] == cells[j] + 1) j++;
                float from = cells[i] * T, to = (cells[j] + 1) * T;
                float bottom = key.Bottom * LH - 0.5f, top = key.Top * LH + _plan.WallHeight;
                float along = (from + to) / 2, length = to - from;
                // the strip lies inside the empty tile, against the edge it shares with the fairway
                float across = key.Side switch
                {
                    Compass.North => (key.Line + 1) * T - t / 2,
                    Compass.South => key.Line * T + t / 2,
                    Compass.East => (key.Line + 1) * T - t / 2,
                    _ => key.Line * T + t / 2,
                };
                bool ns = key.Side is Compass.North or Compass.South;
                var centre = ns ? new Vector3(along, (bottom + top) / 2, across) : new Vector3(across, (bottom + top) / 2, along);
                var size = ns ? new Vector3(length, top - bottom, t) : new Vector3(t, top - bottom, length);
                Border($"Wall {n++}", walls.Transform, centre, size);
                i = j + 1;
            }
        }
        BuildCornerPosts(walls.Transform);
        BuildBlocks(walls.Transform);
    }

    /// <summary>Fills the square at an outer corner of the fairway, where two walls end without meeting.</summary>
    private void BuildCornerPosts(Transform walls)
    {
        float T = _plan.TileSize, t = _plan.WallThickness, LH = _plan.LevelHeight;
        int n = 0;
        for (int px = 0; px <= _plan.Columns; px++)
            for (int pz = 0; pz <= _plan.Rows; pz++)
                for (int q = 0; q < 4; q++)
                {
                    // the tile on quadrant q of the point, and the one diagonally across
                    int dx = q is 1 or 2 ? 0 : -1, dz = q is 2 or 3 ? 0 : -1;
                    var (ax, az) = (px + dx, pz + dz);
                    var (cx, cz) = (px - 1 - dx, pz - 1 - dz);
                    var d = _plan.At(ax, az);
                    var c = _plan.At(cx, cz);
                    if (d.IsCourse || d.Kind == TileKind.Block || !c.IsCourse) continue;
                    if (_plan.At(cx, az).IsCourse || _plan.At(ax, cz).IsCourse) continue;
                    var corners = _plan.CornerLevels(cx, cz);
                    float bottom = corners.Min() * LH - 0.5f, top = Math.Max(corners.Max(), c.Level) * LH + _plan.WallHeight;
                    float x = px * T + (dx == 0 ? t / 2 : -t / 2), z = pz * T + (dz == 0 ? t / 2 : -t / 2);
                    Border($"Corner {n++}", walls, new Vector3(x, (bottom + top) / 2, z), new Vector3(t, top - bottom, t));
                }
    }

    private void BuildBlocks(Transform walls)
    {
        float T = _plan.TileSize, LH = _plan.LevelHeight;
        for (int gx = 0; gx < _plan.Columns; gx++)
            for (int gz = 0; gz < _plan.Rows; gz++)
            {
                var b = _plan.At(gx, gz);
                if (b.Kind != TileKind.Block) continue;
                int low = b.Level, high = b.Level;
                foreach (var (dx, dz) in HoleLayoutFile.Sides)
                    if (_plan.At(gx + dx, gz + dz).IsCourse)
                    {
                        var c = _plan.CornerLevels(gx + dx, gz + dz);
                        low = Math.Min(low, c.Min());
                        high = Math.Max(high, c.Max());
                    }
                float bottom = low * LH - 0.5f, top = high * LH + _plan.WallHeight;
                Border($"Block {gx},{gz}", walls, new Vector3((gx + 0.5f) * T, (bottom + top) / 2, (gz + 0.5f) * T), new Vector3(T, top - bottom, T));
            }
    }

    private static (int, int) Step(int gx, int gz, Compass side) => side switch
    {
        Compass.North => (gx, gz + 1),
        Compass.South => (gx, gz - 1),
        Compass.East => (gx + 1, gz),
        _ => (gx - 1, gz),
    };

    // ---- the cup ----

    private void BuildCup()
    {
        var cup = Child("Cup");
        cup.Tag = "Hole";
        cup.Transform.LocalPosition = CupSpot(_plan);
        float r = _plan.CupRadius, depth = _plan.CupDepth;
        // the trigger sits at the bottom of the cup: a ball only reaches it by dropping in
        var trigger = Child("CupTrigger", cup.Transform);
        trigger.Transform.LocalPosition = new Vector3(0, -depth * 0.84f, 0);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(r * 1.5f, depth * 0.32f, r * 1.5f);
        box.IsTrigger = true;
        AddOptional(trigger, "VictoryTrigger");

        // to look at only: a white liner round the top of the cup's wall, dark below, a dark bottom and
        // a thin white rim on the turf round the opening
        var cupLook = CourseLooks.Look(_world, "Cup", CourseLooks.Cup);
        var linerLook = CourseLooks.Look(_world, "CupLiner", CourseLooks.WallCap);
        var liner = Child("Liner", cup.Transform);
        Look(liner, DecorMeshBuilder.Tube(r * 0.985f, depth * 0.3f, 32), linerLook);
        var inside = Child("Inside", cup.Transform);
        inside.Transform.LocalPosition = new Vector3(0, -depth * 0.3f, 0);
        Look(inside, DecorMeshBuilder.Tube(r * 0.985f, depth * 0.68f, 32), cupLook);
        var bottom = Child("Bottom", cup.Transform);
        bottom.Transform.LocalPosition = new Vector3(0, -depth * 0.98f, 0);
        Look(bottom, DecorMeshBuilder.Disc(r, 32), cupLook);
        var rim = Child("Rim", cup.Transform);
        rim.Transform.LocalPosition = new Vector3(0, 0.008f, 0);
        Look(rim, DecorMeshBuilder.Ring(r, r + 0.035f, 32), linerLook);
        foreach (var part in new[] { liner, inside, bottom, rim }) part.GetComponent<MeshRenderer>()!.CastsShadows = false;
    }

    // ---- ponds ----

    private void BuildPonds()
    {
        float T = _plan.TileSize, LH = _plan.LevelHeight;
        var water = CourseLooks.Look(_world, "Water", CourseLooks.Water);
        for (int gx = 0; gx < _plan.Columns; gx++)
            for (int gz = 0; gz < _plan.Rows; gz++)
            {
                var w = _plan.At(gx, gz);
                if (w.Kind != TileKind.Water) continue;
                float bed = (w.Level - _plan.WaterLevels) * LH, surface = w.Level * LH - 0.3f * _plan.WaterLevels * LH;
                var pond = Child($"Pond {gx},{gz}", layer: Layers.Water);
                pond.Transform.LocalPosition = new Vector3((gx + 0.5f) * T, surface, (gz + 0.5f) * T);
                Look(pond, MeshBuilder.Plane(T, T), water);
                // the volume fills the pond up to its surface
                var volume = Child("WaterVolume", pond.Transform, Layers.Water);
                volume.Transform.LocalPosition = new Vector3(0, (bed - surface) / 2, 0);
                var box = volume.AddComponent<BoxCollider>();
                box.Size = new Vector3(T, surface - bed, T);
                box.IsTrigger = true;
                AddOptional(volume, "WaterTrigger");
            }
    }

    private void BuildCatch()
    {
        float T = _plan.TileSize, low = LowestLevel() * _plan.LevelHeight;
        var below = Child("OutOfBounds");
        below.Transform.LocalPosition = new Vector3(_plan.Columns * T / 2, low - 6f, _plan.Rows * T / 2);
        var box = below.AddComponent<BoxCollider>();
        box.Size = new Vector3(_plan.Columns * T + 60, 4f, _plan.Rows * T + 60);
        box.IsTrigger = true;
        AddOptional(below, "WaterTrigger");
    }

    // ---- pieces ----

    private void BuildPiece(PiecePlan p)
    {
        switch (p.Kind)
        {
            case PieceKind.Bumper:
                {
                    var o = Child(p.Name, layer: Layers.PaperMache);
                    o.Transform.LocalPosition = p.Position + new Vector3(0, p.Size.Y / 2, 0);
                    var mesh = MeshBuilder.Cylinder(p.Size.X, p.Size.Y, 24);
                    Look(o, mesh, CourseLooks.Lit("Bumper post", CourseLooks.Bumper));
                    var c = o.AddComponent<MeshCollider>();
                    c.Mesh = mesh;
                    c.Material = _bumperSurface;
                    break;
                }
            case PieceKind.Mirror:
                {
                    var o = Box(p.Name, _root, p.Position + new Vector3(0, p.Size.Y / 2, 0), p.Size, Layers.Triangle, CourseLooks.Look(_world, "Bumper", CourseLooks.Mirror), _bumperSurface);
                    o.Transform.LocalRotation = EulerMath.FromEuler(0, p.Rotation.Y, 0);
                    break;
                }
            case PieceKind.Blade:
                {
                    // the blade spins about its forward axis, so forward points up
                    var size = new Vector3(p.Size.X, p.Size.Z, p.Size.Y);
                    var o = Box(p.Name, _root, p.Position + new Vector3(0, p.Size.Y / 2 + 0.05f, 0), size, Layers.Wall, CourseLooks.Lit("Blade", CourseLooks.Blade), _wallSurface);
                    o.Transform.LocalRotation = EulerMath.LookRotation(Vector3.UnitY, Vector3.UnitZ);
                    AddComponents(o, p);
                    if (o.GetComponent<SpinBlade>() is { } spin) spin.rotateSpeed = p.Speed;
                    break;
                }
            case PieceKind.Hill:
            case PieceKind.Water:
            case PieceKind.OutOfBounds:
                {
                    var o = Box(p.Name, _root, p.Position + new Vector3(0, p.Size.Y / 2, 0), p.Size, p.Layer, null, trigger: true);
                    if (p.Kind == PieceKind.Hill || (p.Kind == PieceKind.OutOfBounds && p.Color is not null))
                    {
                        // the floor inside the area, tinted: the hill's turf, or the colour given
                        var look = p.Color is { } tint ? CourseLooks.Lit(p.Name, tint) : CourseLooks.Look(_world, "HillTurf", CourseLooks.HillTurf);
                        if (TintedFloor(p) is { } tinted)
                        {
                            var sheet = Child("Surface", o.Transform, p.Layer);
                            sheet.Transform.LocalPosition = -(p.Position + new Vector3(0, p.Size.Y / 2, 0));
                            Look(sheet, tinted, look);
                        }
                    }
                    else if (p.Color is { } col)
                    {
                        var sheet = Child("Surface", o.Transform, p.Layer);
                        sheet.Transform.LocalPosition = new Vector3(0, 0.3f - p.Size.Y / 2, 0);
                        Look(sheet, MeshBuilder.Plane(p.Size.X, p.Size.Z), CourseLooks.Lit(p.Name, col));
                    }
                    if (p.Components.Count == 0) NoteMissing(p.Kind == PieceKind.Hill ? "HillTrigger" : "WaterTrigger");
                    var hill = p.Material ?? (p.MaterialName is { } n && _world.Assets.TryGet<PhysicMaterial>(n, out var named) ? named : HillFallback);
                    AddComponents(o, p);
                    if (p.Kind == PieceKind.Hill && o.GetComponent<HillTrigger>() is { } slope) slope.hillPhysXMat = hill;
                    break;
                }
            case PieceKind.Slider:
                {
                    var lift = new Vector3(0, p.Size.Y / 2 + 0.01f, 0);
                    var o = Box(p.Name, _root, p.Position + lift, p.Size, Layers.Wall, CourseLooks.Lit(p.Name, p.Color ?? CourseLooks.Slider), _wallSurface);
                    var a = _root.TransformPoint(p.Position + lift);
                    var b = _root.TransformPoint(p.End + lift);
                    var shuttle = o.AddComponent<Shuttle>();
                    shuttle.direction = b - a;
                    shuttle.speed = p.Speed;
                    // the shuttle pushes the block along; the constraint holds it between the two ends
                    var hold = o.AddComponent<Constraint>();
                    hold.constraintX = hold.constraintY = hold.constraintZ = true;
                    hold.xAxis = new Vector2(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
                    hold.yAxis = new Vector2(MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
                    hold.zAxis = new Vector2(MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z));
                    break;
                }
            default:
                {
                    var o = Child(p.Name, layer: p.Layer);
                    o.Transform.LocalPosition = p.Position;
                    o.Transform.LocalRotation = EulerMath.FromEuler(p.Rotation.X, p.Rotation.Y, p.Rotation.Z);
                    o.Transform.LocalScale = p.Scale;
                    if (p.HasBox)
                    {
                        var c = o.AddComponent<BoxCollider>();
                        c.Size = p.Size;
                        c.IsTrigger = p.IsTrigger;
                        if (p.Color is { } col) Look(o, MeshBuilder.Box(p.Size), CourseLooks.Lit(p.Name, col));
                    }
                    AddComponents(o, p);
                    break;
                }
        }
    }

    /// <summary>The floor's triangles inside a piece's area (seen from above), raised a little: a look for the area, or null when none lie there.</summary>
    private Mesh? TintedFloor(PiecePlan p)
    {
        if (_floorMesh is null) return null;
        var v = _floorMesh.Vertices;
        var idx = _floorMesh.Indices;
        float x0 = p.Position.X - p.Size.X / 2 - 1e-3f, x1 = p.Position.X + p.Size.X / 2 + 1e-3f;
        float z0 = p.Position.Z - p.Size.Z / 2 - 1e-3f, z1 = p.Position.Z + p.Size.Z / 2 + 1e-3f;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var mid = (a + b + c) / 3f;
            if (mid.X < x0 || mid.X > x1 || mid.Z < z0 || mid.Z > z1) continue;
            var n = Vector3.Cross(b - a, c - a);
            if (MathF.Abs(n.Y) <= 0.05f * n.Length()) continue; // the upright step faces stay as they are
            foreach (var q in new[] { a, b, c })
            {
                tris.Add(verts.Count);
                verts.Add(q + new Vector3(0, 0.012f, 0));
            }
        }
        if (tris.Count == 0) return null;
        var uvs = verts.Select(q => new Vector2(q.X, q.Z) / (CourseTextures.TURF_TILES * _plan.TileSize)).ToArray();
        return new Mesh(p.Name + " surface", [.. verts], [.. tris], null, uvs);
    }

    /// <summary>Adds the piece's components with their field values; a field naming an object that is not in the scene is left unset, with a line in the log.</summary>
    private void AddComponents(SceneObject o, PiecePlan p)
    {
        foreach (var values in p.Components)
            values.AddTo(o, _world.Find, (field, target) =>
                _world.Log.Warning($"{_plan.File}: {p.Label}: {values.Type.Name}.{field} names \"{target}\", which is not in the scene; left unset."));
    }

    private void AddOptional(SceneObject o, string type)
    {
        if (ComponentTypes.TryFind(type, out var t, out _)) o.AddComponent(t);
        else NoteMissing(type);
    }

    private void NoteMissing(string type)
    {
        if (_missing.Add(type)) _world.Log.Warning($"{_plan.File}: there is no {type} component yet; its volumes are built without it.");
    }
}
