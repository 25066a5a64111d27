using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

/// <summary>Props placed at rest that sleep from their first step on, and wake as any sleeping body does.</summary>
public class StartsAsleepTests
{
    private static Rigidbody Crate(PhysicsScene s, Vector3 position, bool startsAsleep)
    {
        var o = s.World.CreateObject("crate");
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = new Vector3(0.7f, 0.5f, 0.7f) });
        var rb = new Rigidbody { Mass = 2.5f, Drag = 2.5f, AngularDrag = 4f, StartsAsleep = startsAsleep };
        o.AddComponent(rb);
        return rb;
    }

    private static PhysicsScene Yard()
    {
        var s = new PhysicsScene();
        s.World.CreateObject("floor").AddComponent(new MeshCollider { Mesh = PhysicsScene.Grid(10, 2f) });
        return s;
    }

    [Theory]
    // standing on the floor: asleep after the first step, where a plain body takes half a second or more
    [InlineData(0.25f, true, true)]
    [InlineData(0.25f, false, false)]
    // dropped from above: it is moving after its first step, so it falls as any body does
    [InlineData(2f, true, false)]
    public void A_body_that_starts_asleep_sleeps_after_its_first_step_only_when_it_is_at_rest(float height, bool startsAsleep, bool asleep)
    {
        using var s = Yard();
        var crate = Crate(s, new Vector3(1f, height, 1f), startsAsleep);
        s.Step(3);
        Assert.Equal(asleep, crate.IsSleeping);
        s.Step(150);
        Assert.True(MathF.Abs(crate.Position.Y - 0.25f) < 0.01f, $"the crate should stand on the floor, it is at {crate.Position}");
        Assert.True(crate.IsSleeping, "the crate should be asleep by now either way");
    }

    [Fact]
    public void A_crate_asleep_from_the_start_is_shoved_by_a_ball_as_an_awake_one_is()
    {
        Vector3 Shove(bool startsAsleep)
        {
            using var s = Yard();
            var crate = Crate(s, new Vector3(3f, 0.25f, 0f), startsAsleep);
            // the awake crate settles and falls asleep by itself first, so both are hit at rest
            s.Step(100);
            Assert.True(crate.IsSleeping);
            var ball = s.Ball(new Vector3(0f, 0.25f, 0f), radius: 0.25f);
            ball.Velocity = new Vector3(12f, 0f, 0f);
            s.Step(60);
            return crate.Position;
        }
        var asleep = Shove(true);
        var settled = Shove(false);
        Assert.True(asleep.X > 3.2f, $"the sleeping crate was not shoved: {asleep}, the settled one went to {settled}");
        // the settled crate's contacts carry half a second of the solver's history, so the two differ in the small
        Assert.True(Vector3.Distance(asleep, settled) < 0.05f * (settled.X - 3f), $"shoved from sleep to {asleep}, from settling to {settled}");
    }
}
