/*
 * Builds holes from layout text in a LayoutHost and examines the result: walls, floor mesh, cup,
 * the pieces placed on the map and the surface of hills. Tests that cast rays or read collider
 * bounds step the host once beforehand, while the others read the built parts directly or let a
 * ball move. Expected positions are worked out from the map by hand, apart from the layout code.
 * In these sums x grows with the column and z grows from the bottom row of the map upwards.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.course;

public class HoleLayoutBuildTests
{
    // An L-shaped fairway with every kind of floor tile: a ramp up to a raised level, a drop back down,
    // a banked corner, a pond and the cup with the split tiles round it.
    private const string Mixed = """
    {
      "tiles": [
        "B...C.",
        "......",
        ".^.W  ",
        "...   ",
        ".T.   "
      ],
      "levels": [
        "111111",
        "111111",
        "1011  ",
        "000   ",
        "000   "
      ]
    }
    """;

    /// <summary>
    /// Three by five tiles, all on one level. The cup is tile (1, 4) with its centre at x 3, z 9,
    /// and the tee is tile (1, 0) with its centre at x 3, z 1.
    /// </summary>
    private const string Straight = """{ "tiles": [ ".C.", "...", "...", "...", ".T." ] }""";

    /// <summary>
    /// Edge length of a tile and height of one level, in units: tile (x, z) covers x * 2 to (x + 1)
    /// * 2, and a floor marked '1' lies at 0.25.
    /// </summary>
    private const float T = 2f, LH = 0.25f;

    /// <summary>Tiles of a map as (gx, gz, symbol), gz counted from the last row.</summary>
    private static List<(int X, int Z, char S)> Tiles(string[] rows)
    {
        var list = new List<(int, int, char)>();
        // A space is a gap in the map and gives no tile. With five rows, row 0 gets z 4 and row 4
        // gets z 0.
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                if (rows[r][c] != ' ') list.Add((c, rows.Length - 1 - r, rows[r][c]));
        return list;
    }

    /// <summary>
    /// The same map as Mixed, so that the expected edges can be found without the code under test.
    /// Both must be changed together.
    /// </summary>
    private static readonly string[] MixedRows = ["B...C.", "......", ".^.W  ", "...   ", ".T.   "];
    private static readonly string[] MixedLevels = ["111111", "111111", "1011  ", "000   ", "000   "];

    [Fact]
    public void Walls_on_the_Wall_layer_stand_along_every_outer_edge_of_the_fairway_and_nowhere_on_it()
    {
        using var h = new LayoutHost(Mixed, withBall: false);
        h.Host.Step();
        var tiles = Tiles(MixedRows);
        bool onCourse(int x, int z) => tiles.Any(t => t.X == x && t.Z == z);
        int edges = 0;
        foreach (var (x, z, _) in tiles)
        {
            // Turns z back into a row and the digit into a number: tile (3, 2) is in row 5 - 1 - 2
            // = 2, where column 3 holds '1'.
            int level = MixedLevels[MixedRows.Length - 1 - z][x] - '0';
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                // An edge between two tiles is not an outer edge, even where their levels differ,
                // so no wall is looked for there.
                if (onCourse(x + dx, z + dz)) continue;
                edges++;
                var outward = new Vector3(dx, 0, dz);
                var along = new Vector3(dz, 0, dx);
                // three rays per edge, from just inside the tile outwards, at ball height over the tile's own level
                foreach (var f in new[] { -0.45f, 0f, 0.45f })
                {
                    // The ray starts 0.9 from the tile's centre, which is 0.1 short of the edge. A
                    // wall whose face stands on the edge is therefore met at about 0.1, the range
                    // checked below.
                    var from = new Vector3((x + 0.5f) * T, level * LH + 0.4f, (z + 0.5f) * T) + outward * (T / 2 - 0.1f) + along * (f * T);
                    Assert.True(Physics.Raycast(from, outward, out var hit, 0.5f), $"no wall beside tile {x},{z} towards {outward} at {from}");
                    Assert.Equal(Layers.Wall, hit.SceneObject.Layer);
                    Assert.InRange(hit.Distance, 0.09f, 0.11f);
                }
            }
        }
        // The rows shrink from 6 to 4 to 3 tiles going down, so the outline is as long as that of
        // a 6 by 5 box: 2 * (6 + 5) = 22.
        Assert.Equal(22, edges);

        // no wall reaches onto the fairway: straight down over every tile the first thing met is floor
        foreach (var (x, z, _) in tiles)
            foreach (var (fx, fz) in new[] { (0.03f, 0.07f), (0.96f, 0.08f), (0.41f, 0.57f), (0.06f, 0.97f), (0.93f, 0.98f) })
            {
                // The fractions lie near the tile's borders, where an overhanging wall would show
                // (0.03 is 0.06 units in), but off its edges and diagonals.
                var from = new Vector3((x + fx) * T, 10f, (z + fz) * T);
                Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit), $"nothing under {from}");
                Assert.Equal("Fairway", hit.SceneObject.Name);
            }
        Assert.All(h.PartsUnder("Walls"), w => Assert.Equal(Layers.Wall, w.Layer));
        Assert.All(h.PartsUnder("Walls"), w => Assert.NotNull(w.GetComponent<MeshRenderer>()));
    }

    [Theory]
    [InlineData(Straight)]
    [InlineData(Mixed)]
    public void The_floor_is_one_mesh_whose_tiles_share_their_seam_vertices_with_no_gaps(string layout)
    {
        using var h = new LayoutHost(layout, withBall: false);
        var mesh = h.FloorMesh;
        // the look draws the same corners: the turf, and the upright step faces and the cup's inside in looks of their own
        var turf = h.Part("Fairway").GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Same(mesh.Vertices, turf.Vertices);
        // Steps may be missing, as on a map with one level, and then counts as 0 indices; the
        // inside of the cup must exist.
        int steps = h.Part("Fairway").Transform.Find("Steps")?.SceneObject.GetComponent<MeshRenderer>()?.Mesh?.Indices.Length ?? 0;
        int cup = h.Part("Fairway").Transform.Find("Cup inside")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Indices.Length;
        Assert.True(cup > 0);
        Assert.Equal(mesh.Indices.Length, turf.Indices.Length + steps + cup);
        // A single collider on the Default layer means that the ball rolls on one mesh and not on
        // a separate one per tile.
        Assert.Single(h.Course.GetComponentsInChildren<MeshCollider>(), c => c.SceneObject.Layer == Layers.Default);

        // every position is one vertex, used by all the triangles that meet there
        var v = mesh.Vertices;
        // Distinct compares the floats exactly. Corners that differ by a rounding error would pass
        // here, but their edges would then be used only once and be caught below.
        Assert.Equal(v.Length, v.Distinct().Count());

        // every edge is shared by two triangles, except along the fairway's outline and the upright ends of steps
        var uses = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = mesh.Indices[t + k], b = mesh.Indices[t + (k + 1) % 3];
                // The smaller index goes first, so an edge walked from 3 to 5 by one triangle and
                // from 5 to 3 by its neighbour counts as one edge used twice.
                var key = a < b ? (a, b) : (b, a);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        Assert.All(uses.Values, n => Assert.InRange(n, 1, 2));
        var rows = layout == Straight ? new[] { ".C.", "...", "...", "...", ".T." } : MixedRows;
        var tiles = Tiles(rows);
        // Floor comes before the cast because a cast alone rounds towards zero: x = -0.1 gives
        // -0.05, which must become column -1, off the map, and not column 0.
        bool onCourse(float x, float z) => tiles.Any(t => t.X == (int)MathF.Floor(x / T) && t.Z == (int)MathF.Floor(z / T));
        foreach (var ((a, b), n) in uses)
        {
            if (n == 2) continue;
            var mid = (v[a] + v[b]) / 2;
            bool upright = v[a].X == v[b].X && v[a].Z == v[b].Z;
            // A level direction at right angles to the edge. For an upright edge the cross product
            // is zero and gives no usable direction, but upright alone then satisfies the
            // assertion.
            var across = Vector3.Normalize(Vector3.Cross(v[b] - v[a], Vector3.UnitY));
            // Looks 0.1 to either side of the edge's middle; on the outline exactly one of the two
            // points is on a tile.
            bool outline = onCourse(mid.X + across.X * 0.1f, mid.Z + across.Z * 0.1f) != onCourse(mid.X - across.X * 0.1f, mid.Z - across.Z * 0.1f);
            Assert.True(upright || outline, $"open edge {v[a]} - {v[b]} inside the fairway");
            if (upright) continue;
            // and no vertex sits inside an open edge of the surface (a seam that only looks closed)
            foreach (var p in v)
            {
                if (p == v[a] || p == v[b]) continue;
                var d = v[b] - v[a];
                // How far along the edge the vertex lies, 0 at one end and 1 at the other. On an
                // edge from x 0 to x 2, a vertex at x 1 gives 0.5, and lying on the line it would
                // split the edge.
                float s = Vector3.Dot(p - v[a], d) / d.LengthSquared();
                if (s <= 0 || s >= 1) continue;
                Assert.True(Vector3.Distance(v[a] + d * s, p) > 1e-4f, $"vertex {p} splits the open edge {v[a]} - {v[b]}");
            }
        }
    }

    [Fact]
    public void The_cup_is_open_tagged_Hole_and_holds_its_trigger_below_the_floor()
    {
        using var h = new LayoutHost(Straight, withBall: false);
        h.Host.Step();
        var cup = h.World.FindWithTag("Hole")!;
        Assert.Equal(new Vector3(3f, 0f, 9f), cup.Transform.Position);
        var trigger = cup.Transform.Find("CupTrigger")!.SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.True(trigger.Bounds.Max.Y < -0.3f, $"the trigger at {trigger.Bounds} is reached only by dropping into the cup");

        // straight down at the cup (off its triangles' edges, which rays slip through) the first surface is the cup's bottom; just beside the rim it is the floor
        Assert.True(Physics.Raycast(new Vector3(3.03f, 5f, 9.07f), -Vector3.UnitY, out var bottom));
        Assert.Equal(-0.5f, bottom.Point.Y, 3);
        // 0.75 from the cup's centre but still inside its tile, which runs from x 2 to x 4, so the
        // floor must close round the cup within that distance.
        Assert.True(Physics.Raycast(new Vector3(3.75f, 5f, 9.03f), -Vector3.UnitY, out var beside));
        Assert.Equal(0f, beside.Point.Y, 3);
    }

    [Fact]
    public void A_ball_dropped_over_the_cup_falls_in_and_the_tee_holds_the_ball()
    {
        using var h = new LayoutHost(Straight);
        Assert.True(Vector3.Distance(new Vector3(3f, 0.21f, 1f), h.Body!.Transform.Position) < 1e-4f, $"the ball is put at {h.Body.Transform.Position}");
        h.Host.Step(50);
        Assert.InRange(h.Body.Transform.Position.Y, 0.18f, 0.21f); // resting on the tee, not sinking through

        h.Body.Transform.Position = new Vector3(3f, 1f, 9f);
        h.Host.Step(100);
        // A ball held up by the floor would stay near 0.2, so a centre this low can only be inside
        // the cup.
        Assert.True(h.Body.Transform.Position.Y < -0.25f, $"the ball stays at {h.Body.Transform.Position}");
    }

    [Fact]
    public void Map_symbols_and_pieces_become_bumpers_mirrors_blades_and_volumes_on_their_layers()
    {
        // The raw string keeps both backslashes and JSON reads them as one, so that row has four
        // tiles like the others.
        using var h = new LayoutHost("""
        {
          "tiles": [ ".C..", "o..\\", "/...", ".T.W" ],
          "pieces": [
            { "kind": "bumper", "name": "Post", "at": [2, 2], "radius": 0.4 },
            { "kind": "hill", "name": "Hump", "from": [0, 1], "to": [1, 2], "friction": 0.1, "bounciness": 0.2 },
            { "kind": "outOfBounds", "name": "Void", "from": [2, 3], "to": [2, 3] },
            { "kind": "blade", "name": "Fan", "at": [2, 1], "rotateSpeed": 45 },
            { "kind": "prop", "name": "Lamp", "at": [1, 0], "height": 2, "box": [1, 1, 1], "trigger": true, "layer": "Wall",
              "components": [ { "type": "Light", "fields": { "Intensity": 0.25, "Color": [1, 0.5, 0] } } ] }
          ]
        }
        """, withBall: false);
        // Part names count z from the bottom: the 'o' is in row 1 of 4, so its z is 4 - 1 - 1 = 2.
        Assert.Equal(Layers.PaperMache, h.Part("Bumper 0,2").Layer);
        Assert.Equal(Layers.PaperMache, h.Part("Post").Layer);
        Assert.Equal(Layers.Triangle, h.Part("Mirror 0,1").Layer);
        Assert.Equal(Layers.Triangle, h.Part("Mirror 3,2").Layer);
        Assert.NotEqual(h.Part("Mirror 0,1").Transform.Rotation, h.Part("Mirror 3,2").Transform.Rotation);
        // A piece's "at" counts rows from the top, unlike the part names: [2, 2] is z 4 - 1 - 2 =
        // 1, with its centre at (1 + 0.5) * 2 = 3.
        Assert.Equal(new Vector3(5f, 0.25f, 3f), h.Part("Post").Transform.Position);

        h.Host.Step();
        var hump = h.Part("Hump").GetComponent<BoxCollider>()!;
        Assert.True(hump.IsTrigger);
        // Both ends of "from" and "to" are included: columns 0 to 1 cover x 0 to 4, and rows 1 to
        // 2 are z 2 to 1, covering 2 to 6.
        Assert.Equal(new Aabb(new Vector3(0, -0.25f, 2), new Vector3(4, 0.9f, 6)), hump.Bounds, new AabbNear());
        Assert.Equal((0.1f, 0.2f), (h.Part("Hump").GetComponent<HillTrigger>()!.hillPhysXMat!.DynamicFriction, h.Part("Hump").GetComponent<HillTrigger>()!.hillPhysXMat!.Bounciness));
        Assert.Equal(45f, h.Part("Fan").GetComponent<SpinBlade>()!.rotateSpeed);
        Assert.True(h.Part("Void").GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(h.Part("Pond 3,0").Transform.Find("WaterVolume")!.SceneObject.GetComponent<BoxCollider>()!.IsTrigger);

        var lamp = h.Part("Lamp");
        Assert.Equal(Layers.Wall, lamp.Layer);
        Assert.Equal(new Vector3(3f, 2f, 7f), lamp.Transform.Position);
        var light = lamp.GetComponent<Light>()!;
        Assert.Equal(0.25f, light.Intensity);
        Assert.Equal(new Color(1, 0.5f, 0), light.Color);
    }

    [Theory]
    [InlineData("\"rolling\": 0.07", 0f, 0.07f)]
    [InlineData("\"friction\": 0.3, \"rolling\": 0.05", 0.3f, 0.05f)]
    [InlineData("\"material\": \"Hill\"", 0f, 0.06f)]
    public void A_hill_gives_the_ball_its_grip_as_rolling_friction(string surface, float friction, float rolling)
    {
        using var h = new LayoutHost($$"""
        { "tiles": [ ".C..", "....", ".T.." ], "pieces": [ { "kind": "hill", "name": "Hump", "from": [0, 1], "to": [3, 1], {{surface}} } ] }
        """);
        var hill = h.Part("Hump").GetComponent<HillTrigger>()!.hillPhysXMat!;
        Assert.Equal(friction, hill.DynamicFriction);
        Assert.Equal(rolling, hill.RollingFriction);
        // on the hill the ball's grip with the turf is the hill's: none unless the hill asks for it
        var (grip, _) = PhysicMaterial.Combine(hill, h.World.Assets.Get<PhysicMaterial>("Turf"));
        // With friction 0.3 the grip is the mean with the turf's 0.6, which is 0.45. With friction
        // 0 it must be 0 and not the mean of 0.3.
        Assert.Equal(friction > 0f ? (friction + 0.6f) / 2f : 0f, grip, 3);
    }

    private sealed class AabbNear : IEqualityComparer<Aabb>
    {
        public bool Equals(Aabb a, Aabb b) => Vector3.Distance(a.Min, b.Min) < 0.01f && Vector3.Distance(a.Max, b.Max) < 0.01f;
        /// <summary>
        /// Boxes that count as equal must have equal hashes, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Aabb a) => 0;
    }
}
