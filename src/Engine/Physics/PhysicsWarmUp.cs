using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// A small scene played once on a background thread when the window opens, so that the code of every
/// kind of contact is compiled before the first hole needs it: the first time a ball met a wall, a
/// crate or a trigger in a hole, its physics step waited 2–12 ms for the compiler. The scene has a ball
/// rolling over a triangle floor, fast enough to be swept, off walls (one with a bouncy material) and
/// through a trigger into a resting crate, taking another material on the way, a kinematic pusher that
/// turns as it goes, a static block moved by code, a listener for every collision and trigger callback,
/// and a ray cast. It runs in a world of its own (its own physics, settings in memory, its own log) and
/// is thrown away, so it changes nothing in the game.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>Fixed steps played: long enough for every pair to begin, go on and end.</summary>
    internal const int Steps = 120;

    /// <summary>Starts the warm-up on a thread of the pool; a failure is logged and is otherwise harmless.</summary>
    public static Task Start(ILog log) => Task.Run(() =>
    {
        try { Run(); }
        catch (Exception e) { log.Warning($"Physics warm-up failed ({e.GetType().Name}: {e.Message}); the first contacts of a hole may stall."); }
    });

    /// <summary>Plays the scene to its end on the calling thread; returns what its listener heard.</summary>
    internal static Heard Run()
    {
        using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLog() }) { FrameDelta = 0.02f };
        var heard = new Heard();
        Rigidbody ball = null!;
        SceneObject pusher = null!, block = null!;
        var grass = new PhysicMaterial("grass", dynamicFriction: 0.9f, rollingFriction: 0.3f);
        host.Build(world =>
        {
            world.CreateObject("floor").AddComponent(new MeshCollider { Mesh = MeshBuilder.Plane(16f, 16f, 16) });
            var bouncy = new PhysicMaterial("bouncy", bounciness: 0.8f);
            Block(world, "north wall", new Vector3(0f, 0.5f, 7f), new Vector3(14f, 1f, 0.3f), bouncy);
            Block(world, "east wall", new Vector3(7f, 0.5f, 0f), new Vector3(0.3f, 1f, 14f), null);
            Block(world, "zone", new Vector3(0f, 0.5f, -3f), new Vector3(2f, 1f, 1f), null).GetComponent<BoxCollider>()!.IsTrigger = true;
            block = Block(world, "block", new Vector3(-5f, 0.5f, 5f), new Vector3(1f, 1f, 1f), null);

            var crate = Block(world, "crate", new Vector3(4f, 0.25f, -5f), new Vector3(0.7f, 0.5f, 0.7f), null);
            crate.AddComponent(new Rigidbody { Mass = 2.5f, Drag = 2.5f, AngularDrag = 4f, StartsAsleep = true });

            pusher = Block(world, "pusher", new Vector3(-5f, 0.5f, -5f), new Vector3(1f, 1f, 1f), null);
            pusher.AddComponent(new Rigidbody { IsKinematic = true });

            var o = world.CreateObject("ball");
            o.Transform.Position = new Vector3(0f, 0.25f, -6f);
            o.AddComponent(new SphereCollider { Radius = 0.25f });
            ball = new Rigidbody { Mass = 1f, Drag = 0.3f, AngularDrag = 0.5f };
            o.AddComponent(ball);
            o.AddComponent(heard);
        });
        // first fast enough to be swept, into the north wall, then back through the trigger towards the crate
        ball.Velocity = new Vector3(0f, 0f, PhysicsWorld.SweepSpeed * 1.5f);
        for (int i = 0; i < Steps; i++)
        {
            if (i == Steps / 3) ball.Velocity = Vector3.Normalize(new Vector3(4f, 0f, -5f) - ball.Position) * 12f;
            // a hill's material taken on and given back, as the game's hills do
            if (i == Steps / 2 || i == Steps * 3 / 4) ball.GetComponent<SphereCollider>()!.Material = i == Steps / 2 ? grass : null;
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            pusher.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
            if (i % 20 == 10) block.Transform.Position += new Vector3(0f, 0f, 0.02f);
            Physics.Raycast(ball.Position + Vector3.UnitY, -Vector3.UnitY, out _, 5f);
            host.Step();
        }
        return heard;
    }

    private static SceneObject Block(World world, string name, Vector3 position, Vector3 size, PhysicMaterial? material)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size, Material = material });
        return o;
    }

    /// <summary>Counts the callbacks the ball hears, so a test can tell the scene reached every kind.</summary>
    internal sealed class Heard : Component
    {
        public int Begins, Continues, Ends, Enters, Leaves;
        protected internal override void OnCollisionBegin(Collision collision) => Begins++;
        protected internal override void OnCollisionContinue(Collision collision) => Continues++;
        protected internal override void OnCollisionEnd(Collision collision) => Ends++;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerLeave(Collider other) => Leaves++;
    }
}
