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

    private static bool Wide(Aabb b) => GroundSquares.Wide(b, GroundSquares.Size);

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
            var pieces = Apart ? [(flat, bounds)] : GroundSquares.Split(flat, bounds, GroundSquares.Size);
            foreach (var (piece, pieceBounds) in pieces) Parts.Add(new Part(this, GpuResources.Upload(piece), pieceBounds));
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
