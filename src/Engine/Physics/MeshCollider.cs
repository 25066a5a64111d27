using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MiniGolf.Engine;

/// <summary>
/// A static triangle-mesh collider built from an engine <see cref="Engine.Mesh"/> (scaled by the object's world
/// scale). Triangles that share vertices (bitwise equal positions) know each other as neighbours, which
/// lets a ball roll across their inner edges without bumping. It may sit on a kinematic rigid body;
/// on a dynamic one it stays static and a warning is logged. Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { if (_mesh == value) return; _mesh = value; MarkShapeChanged(); }
    }

    internal override bool CanBeDynamic => false;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (_mesh is null || _mesh.TriangleCount == 0)
        {
            if (_mesh is null) Log.Warning($"MeshCollider on '{SceneObjectOrNull?.Name ?? "(unattached)"}' has no mesh; it collides with nothing.");
            return;
        }
        var src = _mesh.Vertices;
        var vertices = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) vertices[i] = (offset + Vector3.Transform(src[i] * scale, rotation)).ToJ();
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(vertices, _mesh.Indices, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"MeshCollider on '{SceneObjectOrNull?.Name}': mesh '{_mesh.Name}' cannot be used for physics ({e.Message}).");
            return;
        }
        into.AddRange(TriangleShape.CreateAllShapes(triangles));
    }
}
