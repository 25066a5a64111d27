/*
 * Builds the scenes that the physics tests run in. The constructor makes a headless host, Box and
 * Ball put objects into its world, and Step advances it; Dispose ends the host, so tests hold a
 * scene in a using declaration.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

/// <summary>A headless world with helpers to build physics scenes in code and step them.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// With frames of 0.02 s, as long as a physics step, Step(n) advances the physics by n steps; a
    /// test may set another FrameDelta.
    /// </summary>
    public PhysicsScene() => Host = new HeadlessHost { FrameDelta = 0.02f };

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PhysicsWorld Physics => PhysicsWorld.For(World);

    /// <summary>
    /// Size is the full edge length: a box 1 high centred at y = -0.5 has its top at 0. It gets no
    /// Rigidbody, so it stays where it is put.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false, Quaternion? rotation = null)
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, PhysicMaterial? material = null)
    {
        var o = World.CreateObject("ball");
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider { Radius = radius, Material = material });
        // No angular drag, so a ball's spin changes only through contacts unless a test sets it.
        var rb = new Rigidbody { AngularDrag = 0f };
        o.AddComponent(rb);
        return rb;
    }

    /// <summary>A flat grid of cells × cells squares (two triangles each) at height y, sharing vertices.</summary>
    public static Mesh Grid(int cells, float cellSize)
    {
        // A row of cells needs one more vertex than it has cells: Grid(20, 1) has 21 × 21 = 441
        // vertices, from -10 to 10.
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        float half = cells * cellSize / 2f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x * cellSize - half, 0f, z * cellSize - half);
        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * n + x;
                // counter-clockwise seen from above
                indices.AddRange([i, i + n, i + 1, i + 1, i + n, i + n + 1]);
            }
        return new Mesh("grid", vertices, indices.ToArray());
    }

    public void Step(int steps = 1) => Host.Step(steps);

    public void Dispose() => Host.Dispose();
}
