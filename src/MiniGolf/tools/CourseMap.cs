using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A map of where the ball can roll on a hole, surveyed with ray casts on a square grid over the course,
/// and the distance from every spot to the cup along the course (round walls, not through them). It
/// serves any hole scene, built from a layout or by hand.
/// </summary>
/// <remarks>
/// Each grid point gets the height of the course under it (a ray cast down). A point is open when a
/// ball's centre fits there (no solid within a ball's radius) and it is not over water or out of
/// bounds (a <see cref="WaterTrigger"/> volume above the floor). The ball may move from an open point
/// to an open neighbour when nothing solid lies between them at the ball's centre height and the
/// neighbour is not a step up (a slope is fine, a drop-off is passable downwards only). Moving things
/// (a spinning blade, anything with a rigid body) are not counted as solid. Distances to the cup are
/// then found backwards from the cup over those moves (Dijkstra), so they follow the hole's route.
/// </remarks>
public sealed class CourseMap
{
    /// <summary>Grid spacing, world units.</summary>
    public const float CELL = 0.25f;

    /// <summary>The distance given to a spot from which the cup cannot be reached.</summary>
    public const float FAR = 1000f;

    /// <summary>The highest rise between neighbouring points that still counts as a slope.</summary>
    private const float MAX_RISE = 0.1f;

    private readonly float _x0, _z0;
    private readonly int _nx, _nz;
    private readonly float[] _floor;
    private readonly bool[] _open;
    private readonly bool[] _water;
    private readonly float[] _distance;
    private readonly bool[] _reachable;

    private CourseMap(float x0, float z0, int nx, int nz)
    {
        _x0 = x0;
        _z0 = z0;
        _nx = nx;
        _nz = nz;
        _floor = new float[nx * nz];
        _open = new bool[nx * nz];
        _water = new bool[nx * nz];
        _distance = new float[nx * nz];
        _reachable = new bool[nx * nz];
        Array.Fill(_floor, float.NaN);
        Array.Fill(_distance, float.PositiveInfinity);
    }

    /// <summary>The cup's position the distances are measured to.</summary>
    public Vector3 Cup { get; private set; }

    public int Columns => _nx;

    public int Rows => _nz;

    /// <summary>Open grid points (a ball fits, no water).</summary>
    public int OpenPoints => _open.Count(o => o);

    /// <summary>
    /// Surveys the running world's course: <paramref name="ball"/> and moving things are left out;
    /// distances are to <paramref name="cup"/>, and only points the ball can reach from where it is now
    /// (the tee) count (not the tops of walls and blocks, nor ground outside the course), or from
    /// <paramref name="tee"/> when given.
    /// </summary>
    public static CourseMap Survey(World world, SceneObject ball, Vector3 cup, float ballRadius, Vector3? tee = null)
    {
        world.MakeCurrent();
        bool Ignored(Collider c) =>
            c.SceneObject == ball || c.AttachedRigidbody is not null || c.SceneObject.GetComponentInParent<SpinBlade>() is not null;

        // the course's extent: every solid collider but the ball's
        Aabb? extent = null;
        foreach (var c in world.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger || Ignored(c) || !c.Enabled) continue;
            var b = c.Bounds;
            extent = extent is { } e ? new Aabb(Vector3.Min(e.Min, b.Min), Vector3.Max(e.Max, b.Max)) : b;
        }
        var box = extent ?? new Aabb(cup - new Vector3(10), cup + new Vector3(10));
        int nx = Math.Clamp((int)MathF.Ceiling((box.Max.X - box.Min.X) / CELL) + 1, 1, 2000);
        int nz = Math.Clamp((int)MathF.Ceiling((box.Max.Z - box.Min.Z) / CELL) + 1, 1, 2000);
        var map = new CourseMap(box.Min.X, box.Min.Z, nx, nz) { Cup = cup };
        float top = box.Max.Y + 1f, depth = box.Max.Y - box.Min.Y + 2f;

        // floor, water and room for the ball at every point
        for (int k = 0; k < nz; k++)
        for (int i = 0; i < nx; i++)
        {
            int n = k * nx + i;
            var p = map.Point(i, k);
            bool overWater = false;
            // a ray exactly along an edge of a floor mesh's triangles can slip through it: try beside it too
            foreach (var (ox, oz) in RayOffsets)
            {
                overWater = false;
                foreach (var hit in Physics.RaycastAll(new Vector3(p.X + ox, top, p.Z + oz), -Vector3.UnitY, depth, hitTriggers: true))
                {
                    if (Ignored(hit.Collider)) continue;
                    if (hit.Collider.IsTrigger)
                    {
                        if (hit.SceneObject.GetComponentInParent<WaterTrigger>() is not null) overWater = true;
                        continue;
                    }
                    if (hit.Normal.Y < 0.5f) break; // a steep face: nothing the ball can rest on
                    map._floor[n] = hit.Point.Y;
                    break;
                }
                if (!float.IsNaN(map._floor[n])) break;
            }
            if (float.IsNaN(map._floor[n])) continue;
            map._water[n] = overWater;
            if (overWater) continue;
            var centre = new Vector3(p.X, map._floor[n] + ballRadius + 0.03f, p.Z);
            bool blocked = Physics.OverlapSphere(centre, ballRadius * 0.95f).Any(c => !Ignored(c));
            map._open[n] = !blocked;
        }

        map.FindDistances(ballRadius, tee ?? ball.Transform.Position);
        return map;
    }

    private static readonly (float X, float Z)[] RayOffsets = [(0f, 0f), (0.013f, 0.007f), (-0.009f, 0.011f)];

    private Vector3 Point(int i, int k) => new(_x0 + i * CELL, 0f, _z0 + k * CELL);

    private Vector3 PointOnFloor(int n) => new(_x0 + (n % _nx) * CELL, _floor[n], _z0 + (n / _nx) * CELL);

    private static readonly (int Di, int Dk)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    /// <summary>The ball can roll from point <paramref name="a"/> to its neighbour <paramref name="b"/>.</summary>
    private bool CanMove(int a, int b, float ballRadius)
    {
        if (!_open[a] || !_open[b]) return false;
        if (_floor[b] - _floor[a] > MAX_RISE) return false;
        var from = PointOnFloor(a) + new Vector3(0, ballRadius, 0);
        var to = PointOnFloor(b) + new Vector3(0, ballRadius, 0);
        if (to.Y < from.Y) to.Y = from.Y; // rolling off a drop-off: over the edge at the upper height
        var d = to - from;
        float length = d.Length();
        return !Physics.RaycastAll(from, d / length, length).Any(h => h.SceneObject.GetComponent<BallScript>() is null
            && h.Collider.AttachedRigidbody is null && h.SceneObject.GetComponentInParent<SpinBlade>() is null);
    }

    private void FindDistances(float ballRadius, Vector3 tee)
    {
        // moves into each point, found once: for the search backwards from the cup
        var into = new List<int>[_nx * _nz];
        for (int n = 0; n < into.Length; n++)
        {
            if (!_open[n]) continue;
            int i = n % _nx, k = n / _nx;
            foreach (var (di, dk) in Neighbours)
            {
                int ni = i + di, nk = k + dk;
                if (ni < 0 || nk < 0 || ni >= _nx || nk >= _nz) continue;
                int m = nk * _nx + ni;
                if (CanMove(n, m, ballRadius)) (into[m] ??= []).Add(n);
            }
        }

        // the points the ball can get to from the tee
        var outOf = new List<int>[_nx * _nz];
        for (int m = 0; m < into.Length; m++)
            if (into[m] is { } sources)
                foreach (int n in sources) (outOf[n] ??= []).Add(m);
        // (and from the cup, for the part of a hole that only a bank off a mirror or a wall leads into)
        var pending = new Stack<int>();
        foreach (int n in SeedsAround(Cup).Append(NearestOpen(tee)))
        {
            if (n < 0 || _reachable[n]) continue;
            _reachable[n] = true;
            pending.Push(n);
        }
        while (pending.TryPop(out int n))
        {
            if (outOf[n] is not { } targets) continue;
            foreach (int m in targets)
            {
                if (_reachable[m]) continue;
                _reachable[m] = true;
                pending.Push(m);
            }
        }

        var queue = new PriorityQueue<int, float>();
        foreach (int n in SeedsAround(Cup))
        {
            float flat = FlatDistance(PointOnFloor(n), Cup);
            _distance[n] = flat;
            queue.Enqueue(n, flat);
        }
        while (queue.TryDequeue(out int n, out float d))
        {
            if (d > _distance[n]) continue;
            if (into[n] is not { } sources) continue;
            foreach (int s in sources)
            {
                float nd = d + Vector3.Distance(PointOnFloor(s), PointOnFloor(n));
                if (nd >= _distance[s]) continue;
                _distance[s] = nd;
                queue.Enqueue(s, nd);
            }
        }
    }

    private int IndexOf(Vector3 p, out int i, out int k)
    {
        i = (int)MathF.Round((p.X - _x0) / CELL);
        k = (int)MathF.Round((p.Z - _z0) / CELL);
        if (i < 0 || k < 0 || i >= _nx || k >= _nz) return -1;
        return k * _nx + i;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The points at the cup's opening and round its rim.</summary>
    private IEnumerable<int> SeedsAround(Vector3 cup)
    {
        float reach = CourseAssets.CUP_RADIUS + CELL;
        IndexOf(cup, out int ci, out int ck);
        int r = (int)MathF.Ceiling(reach / CELL);
        for (int k = ck - r; k <= ck + r; k++)
        for (int i = ci - r; i <= ci + r; i++)
        {
            if (i < 0 || k < 0 || i >= _nx || k >= _nz) continue;
            int n = k * _nx + i;
            if (float.IsNaN(_floor[n]) || _water[n] || FlatDistance(Point(i, k), cup) > reach) continue;
            yield return n;
        }
    }

    private int NearestOpen(Vector3 p)
    {
        IndexOf(p, out int ci, out int ck);
        int best = -1;
        float bestOff = float.PositiveInfinity;
        for (int k = ck - 4; k <= ck + 4; k++)
        for (int i = ci - 4; i <= ci + 4; i++)
        {
            if (i < 0 || k < 0 || i >= _nx || k >= _nz) continue;
            int n = k * _nx + i;
            if (!_open[n]) continue;
            var q = Point(i, k);
            float off = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
            if (off < bestOff)
            {
                bestOff = off;
                best = n;
            }
        }
        return best;
    }

    /// <summary>
    /// The open point nearest to <paramref name="p"/> (the ball's centre is never closer to a wall than its
    /// radius, so that point is on the ball's side of any wall or mirror), if the cup can be reached from
    /// it; -1 if not, or if there is no open point within <paramref name="reach"/> units.
    /// </summary>
    private int NearestReaching(Vector3 p, float reach = 0.75f)
    {
        IndexOf(p, out int ci, out int ck);
        int r = (int)MathF.Ceiling(reach / CELL);
        int best = -1;
        float bestOff = float.PositiveInfinity;
        for (int k = ck - r; k <= ck + r; k++)
        for (int i = ci - r; i <= ci + r; i++)
        {
            if (i < 0 || k < 0 || i >= _nx || k >= _nz) continue;
            int n = k * _nx + i;
            if (!_open[n] && !float.IsFinite(_distance[n])) continue;
            var q = Point(i, k);
            float off = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
            if (off > reach || off >= bestOff) continue;
            bestOff = off;
            best = n;
        }
        return best >= 0 && _reachable[best] && float.IsFinite(_distance[best]) ? best : -1;
    }

    /// <summary>
    /// Distance from <paramref name="p"/> to the cup along the course; when no way is known (only a bank
    /// shot leads on), <see cref="FAR"/> plus the straight distance.
    /// </summary>
    public float DistanceToCup(Vector3 p)
    {
        int n = NearestReaching(p);
        if (n < 0) return FAR + FlatDistance(p, Cup);
        var q = PointOnFloor(n);
        return _distance[n] + Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
    }

    /// <summary>The way from <paramref name="p"/> to the cup, point by point (the first is near <paramref name="p"/>, the last at the cup); empty when none is known.</summary>
    public List<Vector3> RouteFrom(Vector3 p)
    {
        var route = new List<Vector3>();
        int n = NearestReaching(p);
        while (n >= 0 && route.Count < _nx * _nz)
        {
            route.Add(PointOnFloor(n));
            int i = n % _nx, k = n / _nx, next = -1;
            float best = _distance[n];
            foreach (var (di, dk) in Neighbours)
            {
                int ni = i + di, nk = k + dk;
                if (ni < 0 || nk < 0 || ni >= _nx || nk >= _nz) continue;
                int m = nk * _nx + ni;
                if (_distance[m] < best)
                {
                    best = _distance[m];
                    next = m;
                }
            }
            n = next;
        }
        return route;
    }

    /// <summary>
    /// A straight roll from <paramref name="from"/> to <paramref name="to"/> stays on open points, without
    /// climbing a step, so far as the map can tell.
    /// </summary>
    public bool Clear(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float length = d.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (CELL * 0.5f)));
        float lastFloor = float.NaN;
        for (int s = 1; s <= steps; s++)
        {
            var q = from + (to - from) * (s / (float)steps);
            int n = IndexOf(q, out _, out _);
            // over the cup's opening the ball drops in
            if (Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(Cup.X, Cup.Z)) < CourseAssets.CUP_RADIUS) return true;
            if (n < 0 || !_open[n]) return false;
            if (!float.IsNaN(lastFloor) && _floor[n] - lastFloor > MAX_RISE) return false;
            lastFloor = _floor[n];
        }
        return true;
    }

    /// <summary>Over water or out of bounds.</summary>
    public bool IsWater(Vector3 p)
    {
        int n = IndexOf(p, out _, out _);
        return n < 0 || _water[n] || float.IsNaN(_floor[n]);
    }

    /// <summary>The map as text, north at the top: '.' open, 'w' water, '#' no room for the ball, ' ' no floor; digits give the distance to the cup in tens of units where known.</summary>
    public string Render()
    {
        var sb = new System.Text.StringBuilder();
        for (int k = _nz - 1; k >= 0; k--)
        {
            for (int i = 0; i < _nx; i++)
            {
                int n = k * _nx + i;
                char c = float.IsNaN(_floor[n]) ? ' ' : _water[n] ? 'w' : !_open[n] ? '#' : float.IsFinite(_distance[n]) && _reachable[n] ? (char)('0' + Math.Min(9, (int)(_distance[n] / 10f))) : '.';
                sb.Append(c);
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
