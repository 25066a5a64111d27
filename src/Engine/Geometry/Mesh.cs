using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// A triangle mesh on the CPU: positions, normals, texture coordinates and triangle indices
/// (counter-clockwise seen from the front). Renderers upload it to the GPU; mesh colliders read it.
/// Vertices that sit at the same place on neighbouring triangles are shared (one index), so that
/// physics can tell which triangles are neighbours.
/// </summary>
public sealed class Mesh : Asset
{
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("A triangle list needs a multiple of three indices.", nameof(indices));
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        if (normals is not null && normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (uvs is not null && uvs.Length != vertices.Length) throw new ArgumentException("One texture coordinate per vertex.", nameof(uvs));
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? ComputeNormals(vertices, indices);
        Uvs = uvs ?? new Vector2[vertices.Length];
        Bounds = Aabb.Of(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
    public Aabb Bounds { get; }

    /// <summary>Counts changes, so a renderer knows when to upload again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    private static Vector3[] ComputeNormals(Vector3[] vertices, int[] indices)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var b = vertices[indices[t + 1]];
            var c = vertices[indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            normals[indices[t]] += n;
            normals[indices[t + 1]] += n;
            normals[indices[t + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }
}
