using System.Numerics;

namespace MiniGolf.Engine.Benchmarks;

/// <summary>
/// Time of one 0.02 s physics tick in a hole-sized scene: a ball, a 5,000-triangle floor mesh, 50 boxes
/// (banks round the edge and blocks on the green) and 5 triggers, with the ball struck again every few
/// seconds so it is always rolling, bouncing or coming to rest. Run: `-- harness physics-step`.
/// </summary>
public sealed class PhysicsStepHarness : IHarness
{
    public string Name => "physics-step";

    public void Run()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var world = host.World;
        var physics = PhysicsWorld.For(world);
        host.Build(w => BuildHole(w));
        var ball = world.Find("ball")!.GetComponent<Rigidbody>()!;
        IWorldSystem system = physics;
        int tick = 0;
        var random = new Random(7);

        void Tick()
        {
            if (tick++ % 150 == 0)
            {
                var angle = (float)(random.NextDouble() * Math.PI * 2);
                ball.AddForce(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (0.4f + 0.6f * (float)random.NextDouble()) * 2200f);
            }
            system.OnFixedStep(world, 0.02f);
        }

        Harnesses.Measure("physics tick, hole-sized scene (ball, 5000-triangle floor, 50 boxes, 5 triggers)", Tick, warmup: 30000, samples: 10000);
    }

    private static void BuildHole(World w)
    {
        var floor = w.CreateObject("floor");
        floor.AddComponent(new MeshCollider { Mesh = Grid(50, 0.8f) }); // 50 × 50 squares = 5,000 triangles, 40 × 40 units
        var rubber = new PhysicMaterial("bank", bounciness: 0.6f);
        int boxes = 0;
        void Box(Vector3 at, Vector3 size, float turn = 0f)
        {
            var o = w.CreateObject($"box{boxes++}");
            o.Layer = 8; // a wall layer of its own: the engine names none
            o.Transform.Position = at;
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
            o.AddComponent(new BoxCollider { Size = size, Material = rubber });
        }
        // 40 bank pieces round the edge, 10 blocks on the green
        for (int i = 0; i < 10; i++)
        {
            float t = -18f + i * 4f;
            Box(new Vector3(t, 0.5f, -20f), new Vector3(4f, 1f, 0.3f));
            Box(new Vector3(t, 0.5f, 20f), new Vector3(4f, 1f, 0.3f));
            Box(new Vector3(-20f, 0.5f, t), new Vector3(0.3f, 1f, 4f));
            Box(new Vector3(20f, 0.5f, t), new Vector3(0.3f, 1f, 4f));
        }
        for (int i = 0; i < 10; i++)
            Box(new Vector3(-14f + i * 3.1f, 0.5f, (i % 2 == 0 ? 1 : -1) * (3f + i % 4)), new Vector3(1.2f, 1f, 1.2f), i * 0.5f);
        for (int i = 0; i < 5; i++)
        {
            var zone = w.CreateObject($"zone{i}");
            zone.Transform.Position = new Vector3(-12f + i * 6f, 0.5f, 10f);
            zone.AddComponent(new BoxCollider { Size = new Vector3(3f, 1f, 3f), IsTrigger = true });
        }
        var ball = w.CreateObject("ball");
        ball.Transform.Position = new Vector3(0f, 0.5f, -15f);
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        ball.AddComponent(new Rigidbody { Drag = 0.3f, AngularDrag = 0.8f });
    }

    private static Mesh Grid(int cells, float size)
    {
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        float half = cells * size / 2f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x * size - half, 0f, z * size - half);
        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * n + x;
                indices.AddRange([i, i + n, i + 1, i + 1, i + n, i + n + 1]);
            }
        return new Mesh("floor", vertices, indices.ToArray());
    }
}
