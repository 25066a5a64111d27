using System.Numerics;
using System.Runtime.CompilerServices;

namespace MiniGolf.Engine;

/// <summary>
/// The still objects of the frame that look alike (one colour, one texture, one shader) drawn as one
/// mesh each look: a scene's twenty wall caps, thirteen tree trunks or two dozen pond tiles cost one
/// draw instead of many. A software renderer spends about as long setting up a draw as shading a small
/// object, so this is most of a frame's work on the game's own thread. A batch is made again only when
/// what it holds changes (an object that moves leaves its batch and is drawn alone until it has kept
/// still again). See-through objects are batched only where their picture has one colour (its alpha
/// may vary): two layers of one colour blend to the same result in either order, so the order within
/// the batch does not show. Objects that no mapped shadow can reach are batched apart from the rest
/// of their look, so the far ground need not pay for the shadows near the course. A batch that spreads
/// wide (and an object that does so alone, such as a hole's fairway) is drawn in parts, a square of
/// the ground each, so each part is left out when the camera cannot see it and pays only for the
/// shadows that can reach it.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Frames an object must have kept still to join a batch.</summary>
    public const int StillFramesToBatch = 30;

    /// <summary>The side of the squares of the ground that a wide batch is drawn in, in world units.</summary>
    public const float PartSize = 6f;

    private readonly Dictionary<(Color Color, Texture? Texture, Shader Shader, bool Apart), Batch> _batches = [];
    private readonly List<Part> _parts = [];
    private readonly Dictionary<Texture, (int Version, bool OneColour)> _oneColour = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The parts this frame's batches are drawn in; a batch holds two or more objects or one wide one,
    /// and the objects in them are marked <see cref="MeshRenderer.InBatch"/>.
    /// </summary>
    public List<Part> Parts => _parts;

    /// <param name="apart">Whether an object is batched apart from the others of its look (no mapped shadow reaches it).</param>
    public void Gather(List<MeshRenderer> renderers, Func<MeshRenderer, bool> apart)
    {
        foreach (var b in _batches.Values) b.Members.Clear();
        foreach (var r in renderers)
        {
            r.InBatch = false;
            if (!Batchable(r)) continue;
            var m = r.SharedMaterial;
            bool isApart = apart(r);
            var key = (m.Color, m.MainTexture, m.Shader, isApart);
            if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch(m, isApart);
            batch.Members.Add(r);
        }
        _parts.Clear();
        foreach (var b in _batches.Values)
        {
            if (b.Members.Count == 0 || b.Members.Count == 1 && (b.Apart || !Wide(b.Members[0].WorldBounds!.Value)))
            {
                b.Release();
                continue;
            }
            foreach (var r in b.Members) r.InBatch = true;
            b.Update();
            _parts.AddRange(b.Parts);
        }
    }

    private static bool Wide(Aabb b) => Wide(b, PartSize);

    private bool Batchable(MeshRenderer r)
    {
        if (r.Mesh is null || r.CastsBlobShadow || r.StillFrames < StillFramesToBatch) return false;
        var m = r.SharedMaterial;
        if (!m.Shader.IsTransparent) return m.Shader.IsLit;
        return m.MainTexture is not { } t || OneColour(t);
    }

    /// <summary>Whether every texel of the picture has the same colour, whatever its alpha (found once per version).</summary>
    private bool OneColour(Texture t)
    {
        if (_oneColour.TryGetValue(t, out var known) && known.Version == t.Version) return known.OneColour;
        bool one = IsOneColour(t.Pixels);
        _oneColour[t] = (t.Version, one);
        return one;
    }

    internal static bool IsOneColour(byte[] rgba)
    {
        for (int i = 4; i + 3 < rgba.Length; i += 4)
            if (rgba[i] != rgba[0] || rgba[i + 1] != rgba[1] || rgba[i + 2] != rgba[2]) return false;
        return true;
    }

    /// <summary>The scene has gone: its batches with it.</summary>
    public void Clear()
    {
        foreach (var b in _batches.Values) b.Release();
        _batches.Clear();
        _parts.Clear();
        _oneColour.Clear();
    }

    public void Dispose() => Clear();

    /// <summary>The meshes, each placed by its matrix, as one triangle list in world space, and its bounds.</summary>
    internal static (MeshShading.Flattened Flat, Aabb Bounds) Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Matrix)> parts)
    {
        int vertices = 0;
        foreach (var (mesh, _) in parts) vertices += mesh.Indices.Length;
        var positions = new float[vertices * 3];
        var normals = new float[vertices * 3];
        var faces = new float[vertices * 4];
        var uvs = new float[vertices * 2];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int at = 0;
        foreach (var (mesh, m) in parts)
        {
            var flat = MeshShading.Flatten(mesh);
            // normals go through the inverse transpose, so a stretched wall keeps them square to its faces
            var forNormals = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            for (int v = 0; v < flat.VertexCount; v++, at++)
            {
                var p = Vector3.Transform(new Vector3(flat.Positions[3 * v], flat.Positions[3 * v + 1], flat.Positions[3 * v + 2]), m);
                var n = Unit(Vector3.TransformNormal(new Vector3(flat.Normals[3 * v], flat.Normals[3 * v + 1], flat.Normals[3 * v + 2]), forNormals));
                var f = Unit(Vector3.TransformNormal(new Vector3(flat.FaceNormals[4 * v], flat.FaceNormals[4 * v + 1], flat.FaceNormals[4 * v + 2]), forNormals));
                positions[3 * at] = p.X; positions[3 * at + 1] = p.Y; positions[3 * at + 2] = p.Z;
                normals[3 * at] = n.X; normals[3 * at + 1] = n.Y; normals[3 * at + 2] = n.Z;
                faces[4 * at] = f.X; faces[4 * at + 1] = f.Y; faces[4 * at + 2] = f.Z;
                uvs[2 * at] = flat.Uvs[2 * v]; uvs[2 * at + 1] = flat.Uvs[2 * v + 1];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (new MeshShading.Flattened(positions, normals, faces, uvs, vertices), new Aabb(min, max));
    }

    /// <summary>
    /// The triangles cut into squares of the ground <paramref name="size"/> a side, each triangle whole
    /// in the square its centre is over, with each square's bounds. Triangles wider than a square (the far
    /// ground's sheets) stay together in a part of their own. A batch is left whole when it fits in one
    /// and a half squares either way, or when its squares would be mostly empty seen from above (walls
    /// and caps cover little of the screen, so their parts would add draws and save no shading).
    /// </summary>
    internal static List<(MeshShading.Flattened Flat, Aabb Bounds)> Split(MeshShading.Flattened flat, Aabb bounds, float size)
    {
        if (!Wide(bounds, size)) return [(flat, bounds)];
        var p = flat.Positions;
        int triangles = flat.VertexCount / 3;
        // the squares are laid over the triangles that fit in one
        var fits = new bool[triangles];
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int t = 0; t < triangles; t++)
        {
            var (a, b, c) = (Corner(p, 3 * t), Corner(p, 3 * t + 1), Corner(p, 3 * t + 2));
            var from = Vector3.Min(a, Vector3.Min(b, c));
            var to = Vector3.Max(a, Vector3.Max(b, c));
            if (to.X - from.X > size || to.Z - from.Z > size) continue;
            fits[t] = true;
            lo = Vector3.Min(lo, from);
            hi = Vector3.Max(hi, to);
        }
        if (lo.X > hi.X) return [(flat, bounds)];
        int columns = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / size));
        int rows = Math.Max(1, (int)MathF.Ceiling((hi.Z - lo.Z) / size));
        int wideOnes = columns * rows; // the index of the part for triangles wider than a square
        var square = new int[triangles];
        var counts = new int[wideOnes + 1];
        var area = new float[wideOnes + 1];
        for (int t = 0; t < triangles; t++)
        {
            var (a, b, c) = (Corner(p, 3 * t), Corner(p, 3 * t + 1), Corner(p, 3 * t + 2));
            int i = wideOnes;
            if (fits[t])
            {
                var centre = (a + b + c) / 3f;
                int column = Math.Clamp((int)((centre.X - lo.X) / size), 0, columns - 1);
                int row = Math.Clamp((int)((centre.Z - lo.Z) / size), 0, rows - 1);
                i = row * columns + column;
            }
            square[t] = i;
            counts[i]++;
            area[i] += MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X)) * 0.5f;
        }
        int used = 0;
        float covered = 0f;
        for (int i = 0; i < wideOnes; i++)
        {
            if (counts[i] == 0) continue;
            used++;
            covered += area[i];
        }
        if (used <= 1 || covered < MinCoverToSplit * used * size * size) return [(flat, bounds)];

        var made = new MeshShading.Flattened?[counts.Length];
        var fill = new int[counts.Length];
        var min = new Vector3[counts.Length];
        var max = new Vector3[counts.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] == 0) continue;
            int v = counts[i] * 3;
            made[i] = new MeshShading.Flattened(new float[v * 3], new float[v * 3], new float[v * 4], new float[v * 2], v);
            min[i] = new Vector3(float.MaxValue);
            max[i] = new Vector3(float.MinValue);
        }
        for (int t = 0; t < triangles; t++)
        {
            int i = square[t];
            var to = made[i]!.Value;
            for (int k = 0; k < 3; k++)
            {
                int from = 3 * t + k, at = fill[i]++;
                Array.Copy(flat.Positions, 3 * from, to.Positions, 3 * at, 3);
                Array.Copy(flat.Normals, 3 * from, to.Normals, 3 * at, 3);
                Array.Copy(flat.FaceNormals, 4 * from, to.FaceNormals, 4 * at, 4);
                Array.Copy(flat.Uvs, 2 * from, to.Uvs, 2 * at, 2);
                min[i] = Vector3.Min(min[i], Corner(p, from));
                max[i] = Vector3.Max(max[i], Corner(p, from));
            }
        }
        var parts = new List<(MeshShading.Flattened, Aabb)>();
        for (int i = 0; i < counts.Length; i++)
            if (made[i] is { } part) parts.Add((part, new Aabb(min[i], max[i])));
        return parts;
    }

    /// <summary>How much of its squares, seen from above, a batch must cover on average to be split.</summary>
    private const float MinCoverToSplit = 0.4f;

    private static Vector3 Corner(float[] positions, int vertex) => new(positions[3 * vertex], positions[3 * vertex + 1], positions[3 * vertex + 2]);

    private static bool Wide(Aabb b, float size) => b.Size.X > 1.5f * size || b.Size.Z > 1.5f * size;

    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : v;

    internal sealed class Batch(Material material, bool apart)
    {
        private int _signature;
        private bool _made;

        public Material Material { get; } = material;

        /// <summary>Its objects are out of every mapped shadow's reach (see <see cref="Gather"/>).</summary>
        public bool Apart { get; } = apart;
        public List<MeshRenderer> Members { get; } = [];

        /// <summary>What it is drawn in: one part, or a square of the ground each when it spreads wide.</summary>
        public List<Part> Parts { get; } = [];

        public void Update()
        {
            var hash = new HashCode();
            foreach (var r in Members)
            {
                hash.Add(RuntimeHelpers.GetHashCode(r.Mesh));
                hash.Add(r.Mesh!.Version);
                hash.Add(r.LastMatrix);
            }
            int signature = hash.ToHashCode();
            if (_made && signature == _signature) return;
            Release();
            Make();
            _signature = signature;
        }

        private void Make()
        {
            var parts = new (Mesh, Matrix4x4)[Members.Count];
            for (int i = 0; i < parts.Length; i++) parts[i] = (Members[i].Mesh!, Members[i].LastMatrix);
            var (flat, bounds) = Combine(parts);
            // what no mapped shadow reaches is far from the course, where parts would only add draws
            foreach (var (piece, pieceBounds) in Split(flat, bounds, Apart ? float.PositiveInfinity : PartSize)) Parts.Add(new Part(this, GpuResources.Upload(piece), pieceBounds));
            _made = true;
        }

        public void Release()
        {
            if (!_made) return;
            foreach (var part in Parts) Raylib_cs.Raylib.UnloadMesh(part.Mesh);
            Parts.Clear();
            _made = false;
        }
    }

    /// <summary>A piece of a batch, drawn as one mesh in world space.</summary>
    internal sealed record Part(Batch Batch, Raylib_cs.Mesh Mesh, Aabb Bounds);
}
