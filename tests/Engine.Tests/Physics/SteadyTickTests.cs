using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

/// <summary>What one physics tick costs the rest of the game: garbage, and the broad phase's table of pairs.</summary>
public class SteadyTickTests
{
    private static void Tick(PhysicsScene s) => ((IWorldSystem)s.Physics).OnFixedStep(s.World, 0.02f);

    [Fact]
    public void Ball_rolling_over_a_mesh_through_triggers_and_off_walls_allocates_nothing_once_warm()
    {
        using var s = new PhysicsScene();
        var floor = s.World.CreateObject("floor");
        floor.AddComponent(new MeshCollider { Mesh = PhysicsScene.Grid(30, 0.8f) });
        var rubber = new PhysicMaterial("rubber", bounciness: 1f) { BounceCombine = PhysicMaterialCombine.Maximum };
        s.Box("west", new Vector3(-6f, 0.5f, 0f), new Vector3(0.3f, 1f, 6f), TestLayers.Wall).GetComponent<BoxCollider>()!.Material = rubber;
        s.Box("east", new Vector3(6f, 0.5f, 0f), new Vector3(0.3f, 1f, 6f), TestLayers.Wall).GetComponent<BoxCollider>()!.Material = rubber;
        for (int i = 0; i < 3; i++) s.Box($"zone{i}", new Vector3(-3f + i * 3f, 0.5f, 0f), new Vector3(1f, 1f, 2f), trigger: true);
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        float minX = 0f, maxX = 0f;
        void Run(int ticks)
        {
            minX = maxX = ball.Position.X;
            for (int i = 0; i < ticks; i++)
            {
                // back and forth between the walls: every kind of contact and trigger pair comes and goes
                if (MathF.Abs(ball.Velocity.X) < 6f) ball.Velocity = new Vector3(ball.Position.X < 0f ? 12f : -12f, 0f, 0f);
                Tick(s);
                minX = MathF.Min(minX, ball.Position.X);
                maxX = MathF.Max(maxX, ball.Position.X);
            }
        }
        Run(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(minX < -5f && maxX > 5f, $"the ball should have gone from wall to wall, went from {minX} to {maxX}");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Pair_table_grows_for_a_crowd_keeps_every_pair_and_shrinks_again()
    {
        using var s = new PhysicsScene();
        var floor = s.World.CreateObject("floor");
        floor.AddComponent(new MeshCollider { Mesh = PhysicsScene.Grid(40, 0.25f) }); // 10 × 10 units of small triangles
        var balls = new List<Rigidbody>();
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
            {
                var ball = s.Ball(new Vector3(-4f + x * 1.6f, 0.5f, -4f + z * 1.6f));
                ball.SleepThreshold = 0f; // awake, so every ball keeps its pairs with the triangles under it
                balls.Add(ball);
            }
        var tree = s.Physics.Engine.DynamicTree;
        for (int i = 0; i < 100; i++) Tick(s);

        // each ball's box meets some 30 triangles: more than the smallest table holds at half load
        var (slots, count) = tree.HashSetInfo;
        Assert.True(count > PairTableTrimmer.MinimumSlots / 2, $"only {count} pairs; the crowd should overflow the smallest table");
        Assert.True(slots < 16384, $"the table was not trimmed after growing: {slots} slots for {count} pairs");
        Assert.True(slots >= count * 2, $"{slots} slots are too few for {count} pairs");
        foreach (var ball in balls)
            Assert.True(MathF.Abs(ball.Position.Y - 0.5f) < 0.02f, $"a ball sank or jumped to {ball.Position}: a pair was lost when the table was resized");

        // the crowd leaves: the table keeps the size this scene has needed, so the next crowd costs no resize
        foreach (var ball in balls) s.World.Destroy(ball.SceneObject);
        s.Step(); // the destroyed objects leave at the end of the frame
        for (int i = 0; i < 3; i++) Tick(s);
        Assert.Equal((slots, 0), tree.HashSetInfo);

        // a new scene starts again from the smallest table
        ((IWorldSystem)s.Physics).OnSceneUnloaded(s.World);
        Tick(s);
        Assert.Equal((PairTableTrimmer.MinimumSlots, 0), tree.HashSetInfo);
    }
}
