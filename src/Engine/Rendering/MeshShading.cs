using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// Turns a shared-vertex mesh into the triangle list the GPU draws: each triangle corner gets its
/// own normal, smooth across edges flatter than the crease angle and sharp across steeper ones, so
/// a box has flat faces while a sphere stays round; each corner also carries its triangle's own
/// normal, which the lit shader uses to tell which side of the surface is seen. Pure C#.
/// </summary>
internal static class MeshShading
{
    public readonly record struct Flattened(float[] Positions, float[] Normals, float[] FaceNormals, float[] Uvs, int VertexCount);

    public static Flattened Flatten(Mesh mesh, float creaseDegrees = 40f)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int triCount = idx.Length / 3;
        var faceArea = new Vector3[triCount];
        var faceUnit = new Vector3[triCount];
        var adjacent = new List<int>[v.Length];
        for (int t = 0; t < triCount; t++)
        {
            var n = Vector3.Cross(v[idx[3 * t + 1]] - v[idx[3 * t]], v[idx[3 * t + 2]] - v[idx[3 * t]]);
            faceArea[t] = n;
            faceUnit[t] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
            for (int k = 0; k < 3; k++) (adjacent[idx[3 * t + k]] ??= []).Add(t);
        }
        float cosCrease = MathF.Cos(creaseDegrees * EulerMath.DegToRad);
        float cosAgree = MathF.Cos(creaseDegrees * 0.5f * EulerMath.DegToRad);
        var positions = new float[idx.Length * 3];
        var normals = new float[idx.Length * 3];
        var faces = new float[idx.Length * 4];
        var uvs = new float[idx.Length * 2];
        for (int t = 0; t < triCount; t++)
            for (int k = 0; k < 3; k++)
            {
                int corner = 3 * t + k, vi = idx[corner];
                // smooth over the faces round this corner that lie within the crease angle of this one
                var sum = Vector3.Zero;
                foreach (var f in adjacent[vi])
                    if (Vector3.Dot(faceUnit[f], faceUnit[t]) >= cosCrease) sum += faceArea[f];
                var group = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : faceUnit[t];
                // the mesh's own normal wins when it agrees (a sphere's exact normals); a corner normal
                // averaged over faces of other groups (a box's corner) does not
                var n = Vector3.Dot(mesh.Normals[vi], group) >= cosAgree ? mesh.Normals[vi] : group;
                var p = v[vi];
                positions[corner * 3] = p.X; positions[corner * 3 + 1] = p.Y; positions[corner * 3 + 2] = p.Z;
                normals[corner * 3] = n.X; normals[corner * 3 + 1] = n.Y; normals[corner * 3 + 2] = n.Z;
                var own = faceUnit[t];
                faces[corner * 4] = own.X; faces[corner * 4 + 1] = own.Y; faces[corner * 4 + 2] = own.Z;
                uvs[corner * 2] = mesh.Uvs[vi].X; uvs[corner * 2 + 1] = mesh.Uvs[vi].Y;
            }
        return new Flattened(positions, normals, faces, uvs, idx.Length);
    }
}
