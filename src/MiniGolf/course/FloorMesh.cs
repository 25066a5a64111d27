using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Builds every floor tile of a layout (fairway, ramps, banked corners, pond beds, the cup tile and the
/// upright faces where the floor steps down) into one mesh. Each corner position is stored once and
/// used by every triangle that meets there, and the tiles beside the cup are split at the cup tile's
/// own edge points, so every seam is an edge shared by two triangles: the ball rolls across without bumps.
/// </summary>
internal sealed class FloorMesh
{
    private const float WeldStep = 4096f;

    private readonly HoleLayoutPlan _plan;
    private readonly Dictionary<(long, long, long), int> _weld = [];
    private readonly List<Vector3> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly Dictionary<(int, int, Compass), List<Vector3>> _edgePoints = [];

    private FloorMesh(HoleLayoutPlan plan) => _plan = plan;

    public static Mesh Build(HoleLayoutPlan plan)
    {
        var m = new FloorMesh(plan);
        m.AddCup();
        for (int gx = 0; gx < plan.Columns; gx++)
            for (int gz = 0; gz < plan.Rows; gz++)
            {
                var t = plan.At(gx, gz);
                if (!t.IsCourse || (gx, gz) == plan.Cup) continue;
                m.AddTile(gx, gz);
            }
        m.AddSteps();
        // the turf's picture covers two tiles: a light and a dark mowing stripe
        var uvs = m._vertices.Select(v => new Vector2(v.X, v.Z) / (CourseTextures.TURF_TILES * plan.TileSize)).ToArray();
        return new Mesh("Fairway", [.. m._vertices], [.. m._indices], null, uvs);
    }

    /// <summary>A lattice corner: column line gx, row line gz, height in levels.</summary>
    private Vector3 Corner(int gx, int gz, int level) => new(gx * _plan.TileSize, level * _plan.LevelHeight, gz * _plan.TileSize);

    private int Index(Vector3 p)
    {
        var key = ((long)MathF.Round(p.X * WeldStep), (long)MathF.Round(p.Y * WeldStep), (long)MathF.Round(p.Z * WeldStep));
        if (_weld.TryGetValue(key, out var i)) return i;
        _weld[key] = _vertices.Count;
        _vertices.Add(p);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle whose front (counter-clockwise side) faces along <paramref name="front"/>; slivers are left out.</summary>
    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 front)
    {
        int ia = Index(a), ib = Index(b), ic = Index(c);
        if (ia == ib || ib == ic || ia == ic) return;
        var pa = _vertices[ia];
        var n = Vector3.Cross(_vertices[ib] - pa, _vertices[ic] - pa);
        if (n.LengthSquared() < 1e-10f) return;
        if (Vector3.Dot(n, front) >= 0) _indices.AddRange([ia, ib, ic]);
        else _indices.AddRange([ia, ic, ib]);
    }

    private void AddCup()
    {
        var (cx, cz) = _plan.Cup;
        float T = _plan.TileSize, h = T / 2;
        var cup = MeshBuilder.CupTile(T, _plan.CupRadius, _plan.CupDepth, 32);
        var centre = _plan.TileCentre(cx, cz);
        int[] map = new int[cup.Vertices.Length];
        for (int i = 0; i < map.Length; i++)
        {
            var local = cup.Vertices[i];
            // the tile's border points lie exactly on its edges
            if (MathF.Abs(MathF.Abs(local.X) - h) < 1e-4f) local.X = MathF.Sign(local.X) * h;
            if (MathF.Abs(MathF.Abs(local.Z) - h) < 1e-4f) local.Z = MathF.Sign(local.Z) * h;
            var p = centre + local;
            map[i] = Index(p);
            if (local.Y != 0f) continue;
            // border points between the corners go to the neighbour across that edge
            bool onX = MathF.Abs(local.X) == h, onZ = MathF.Abs(local.Z) == h;
            if (onX == onZ) continue;
            var (nx, nz, side) = onX
                ? (local.X > 0 ? (cx + 1, cz, Compass.West) : (cx - 1, cz, Compass.East))
                : (local.Z > 0 ? (cx, cz + 1, Compass.South) : (cx, cz - 1, Compass.North));
            if (!_edgePoints.TryGetValue((nx, nz, side), out var list)) _edgePoints[(nx, nz, side)] = list = [];
            list.Add(p);
        }
        for (int t = 0; t < cup.Indices.Length; t += 3)
            _indices.AddRange([map[cup.Indices[t]], map[cup.Indices[t + 1]], map[cup.Indices[t + 2]]]);
    }

    private void AddTile(int gx, int gz)
    {
        var l = _plan.CornerLevels(gx, gz);
        var sw = Corner(gx, gz, l[0]);
        var se = Corner(gx + 1, gz, l[1]);
        var ne = Corner(gx + 1, gz + 1, l[2]);
        var nw = Corner(gx, gz + 1, l[3]);
        var up = Vector3.UnitY;
        bool split = false;
        foreach (var side in new[] { Compass.South, Compass.East, Compass.North, Compass.West })
            split |= _edgePoints.ContainsKey((gx, gz, side));
        if (split)
        {
            // a flat tile beside the cup: a fan from its centre round all its edge points
            var ring = new List<Vector3> { sw };
            ring.AddRange(Extra(gx, gz, Compass.South).OrderBy(p => p.X));
            ring.Add(se);
            ring.AddRange(Extra(gx, gz, Compass.East).OrderBy(p => p.Z));
            ring.Add(ne);
            ring.AddRange(Extra(gx, gz, Compass.North).OrderByDescending(p => p.X));
            ring.Add(nw);
            ring.AddRange(Extra(gx, gz, Compass.West).OrderByDescending(p => p.Z));
            var centre = (sw + ne) * 0.5f;
            for (int i = 0; i < ring.Count; i++) Triangle(centre, ring[i], ring[(i + 1) % ring.Count], up);
            return;
        }
        // A banked corner keeps its flat half whole: split along the diagonal away from the raised corner.
        bool raisedOnSwNe = l[0] != l[1] && l[0] != l[3] || l[2] != l[1] && l[2] != l[3];
        if (_plan.At(gx, gz).Kind == TileKind.Bank && raisedOnSwNe)
        {
            Triangle(sw, se, nw, up);
            Triangle(se, ne, nw, up);
        }
        else
        {
            Triangle(sw, se, ne, up);
            Triangle(sw, ne, nw, up);
        }
    }

    private List<Vector3> Extra(int gx, int gz, Compass side) => _edgePoints.TryGetValue((gx, gz, side), out var l) ? l : [];

    /// <summary>Upright faces where neighbouring tiles meet at different heights, facing the lower one.</summary>
    private void AddSteps()
    {
        for (int gx = 0; gx < _plan.Columns; gx++)
            for (int gz = 0; gz < _plan.Rows; gz++)
            {
                if (!_plan.At(gx, gz).IsCourse) continue;
                foreach (var side in new[] { Compass.East, Compass.North })
                {
                    var (nx, nz) = side == Compass.East ? (gx + 1, gz) : (gx, gz + 1);
                    if (!_plan.At(nx, nz).IsCourse) continue;
                    var (a0, a1) = HoleLayoutFile.EdgeLevels(_plan, gx, gz, side);
                    var (b0, b1) = HoleLayoutFile.EdgeLevels(_plan, nx, nz, HoleLayoutFile.Opposite(side));
                    if (a0 == b0 && a1 == b1) continue;
                    // the edge runs from (x0, z0) to (x1, z1); the front faces the lower tile
                    var (x0, z0, x1, z1) = side == Compass.East ? (gx + 1, gz, gx + 1, gz + 1) : (gx, gz + 1, gx + 1, gz + 1);
                    bool thisHigher = a0 + a1 > b0 + b1;
                    var towardNeighbour = side == Compass.East ? Vector3.UnitX : Vector3.UnitZ;
                    var front = thisHigher ? towardNeighbour : -towardNeighbour;
                    var (h0, h1, l0, l1) = thisHigher ? (a0, a1, b0, b1) : (b0, b1, a0, a1);
                    var p0 = Corner(x0, z0, h0);
                    var p1 = Corner(x1, z1, h1);
                    var q0 = Corner(x0, z0, l0);
                    var q1 = Corner(x1, z1, l1);
                    Triangle(q0, q1, p1, front);
                    Triangle(q0, p1, p0, front);
                }
            }
    }

    /// <summary>
    /// The floor's looks in three parts: the turf (every face that is not upright), the upright faces
    /// where it steps down (null when there are none), and the inside of the cup below the turf. The
    /// collider keeps the whole mesh.
    /// </summary>
    public static (Mesh Turf, Mesh? Steps, Mesh Cup) SplitSteps(Mesh floor, HoleLayoutPlan plan)
    {
        var v = floor.Vertices;
        var idx = floor.Indices;
        var cupCentre = plan.TileCentre(plan.Cup.X, plan.Cup.Z);
        float reach = plan.CupRadius + 1e-3f;
        var turf = new List<int>();
        var steps = new List<int>();
        var cup = new List<int>();
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var mid = (a + b + c) / 3f;
            var n = Vector3.Cross(b - a, c - a);
            bool inCup = mid.Y < cupCentre.Y - 1e-3f && new Vector2(mid.X - cupCentre.X, mid.Z - cupCentre.Z).Length() < reach;
            var list = inCup ? cup : MathF.Abs(n.Y) <= 0.05f * n.Length() ? steps : turf;
            list.AddRange([idx[i], idx[i + 1], idx[i + 2]]);
        }
        // normals from their own faces only: the turf round the cup stays flat up to its rim (no streaks)
        var turfMesh = new Mesh("Fairway turf", v, [.. turf], null, floor.Uvs);
        var cupMesh = new Mesh("Cup inside", v, [.. cup], null, floor.Uvs);
        if (steps.Count == 0) return (turfMesh, null, cupMesh);
        // the steps' planks run along the step, at the walls' scale
        var stepVerts = new List<Vector3>();
        var stepUvs = new List<Vector2>();
        var stepIdx = new List<int>();
        for (int i = 0; i < steps.Count; i += 3)
        {
            Vector3 a = v[steps[i]], b = v[steps[i + 1]], c = v[steps[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            bool alongX = MathF.Abs(n.Z) > MathF.Abs(n.X);
            foreach (var q in new[] { a, b, c })
            {
                stepIdx.Add(stepVerts.Count);
                stepVerts.Add(q);
                stepUvs.Add(new Vector2(alongX ? q.X : q.Z, q.Y) / CourseTextures.WOOD_UNIT);
            }
        }
        return (turfMesh, new Mesh("Fairway steps", [.. stepVerts], [.. stepIdx], null, [.. stepUvs]), cupMesh);
    }
}
