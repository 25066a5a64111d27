/*
 * Plays strokes on the hand-made course hole, where the hole's own cup, pond, hill and walls act
 * on the ball instead of a test calling their effects. Each test builds a CourseHole and waits
 * until the ball can be aimed, except the loading test, which looks at the world straight after
 * the load. Strokes then leave through FireAt, which sets power and heading directly, or through
 * Shoot, which works the fire control and uses the way the ball faces. Frames last 0.02 s, so the
 * frame limits are times: 50 frames are one second.
 */
using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.hole;

/// <summary>The course's test hole as the game loads it from its scene file: whole strokes through its real triggers.</summary>
public class CourseHoleTests
{
    [Theory]
    [InlineData(0.52f)]
    [InlineData(0.62f)]
    public void Stroke_aimed_at_the_cup_from_past_the_block_drops_the_ball_in_and_ends_the_hole(float power)
    {
        using var h = new CourseHole();
        h.WaitForAim();
        // the block on the tee's line to the cup is behind the ball: 9 units due south of the cup
        var cupAt = h.Cup.Transform.Position;
        // Only x and z change. The ball keeps its resting height, so it neither drops nor starts
        // inside the ground.
        h.BallObject.Transform.Position = new Vector3(cupAt.X, h.BallObject.Transform.Position.Y, cupAt.Z - 9f);

        h.FireAt(power, Vector3.UnitZ);
        Assert.True(h.Host.StepUntil(() => h.Ball.getMode() == BallMode.WIN, 600), "the ball never dropped into the cup");
        // One more second lets any late trigger or second report show up before the counts of one
        // are checked.
        h.Host.Step(50);

        Assert.Equal(State.SHOWSCORE, h.Game.getState());
        // the cup's volume ends the stroke through the ball (PLAY below the limit) before it shows the score
        Assert.Equal(["INIT", "PLAY", "ROLL", "PLAY", "SHOWSCORE"], h.States);
        Assert.Equal("WIN", h.BallModes[^1]);
        Assert.Equal(1, h.StoredStrokes(CourseHole.HoleIndex));
        Assert.Equal([(Net.Client.LocalPlayer.ID, 1)], h.Scores);
        Assert.Equal(1, h.Finishes);
        Assert.True(h.Ball.hasWon());
        Assert.True(h.Body.IsKinematic);
        // held in the cup, below the rim
        var ball = h.BallObject.Transform.Position;
        var cup = h.Cup.Transform.Position;
        // Only the horizontal distance is compared with the radius; the height is checked
        // separately on the next line.
        Assert.True(new Vector2(ball.X - cup.X, ball.Z - cup.Z).Length() < CourseAssets.CUP_RADIUS, $"ball at {ball}, cup at {cup}");
        Assert.True(ball.Y < cup.Y, $"ball at {ball}");
    }

    /// <summary>
    /// The spot is noted before the ball is turned and struck, because the hazard has to restore
    /// the position while choosing a new heading towards the cup.
    /// </summary>
    [Fact]
    public void Stroke_into_the_pond_puts_the_ball_back_on_its_spot_facing_the_cup_with_the_stroke_counted()
    {
        using var h = new CourseHole();
        h.WaitForAim();
        var spot = h.BallObject.Transform.Position;

        // face the pond (its middle is at (-3.5, 13)) and play a firm stroke
        h.BallObject.Transform.Rotation = EulerMath.LookRotation(new Vector3(-3.5f, 0f, 13f), Vector3.UnitY);
        // Shoot sends the ball the way it faces, so the rotation set above is what aims this
        // stroke at the pond.
        h.Shoot(1);
        Assert.True(h.Host.StepUntil(() => h.States.Contains("WATER_HAZARD"), 300), "the ball never reached the water");
        Assert.Equal(BallMode.FALL, h.Ball.getMode());
        Assert.Equal(1, h.Count("WATER_HAZARD"));

        // the countdown runs its fall time (2 s = 100 frames) with the ball still in the pond
        h.Host.Step(99);
        Assert.Equal(BallMode.FALL, h.Ball.getMode());
        Assert.True(h.BallObject.Transform.Position.Y < 0f, "the ball left the pond before its fall time");
        // The two extra frames bring the count to 101, just past the 100 of the fall time, so a
        // reset one frame either side of the boundary is not mistaken for an error.
        h.Host.Step(2);

        Assert.Equal(BallMode.AIM, h.Ball.getMode());
        Assert.Equal("PLAY", h.States[^1]);
        Assert.Equal(1, h.Count("WATER_HAZARD"));
        Assert.True(Vector3.Distance(spot, h.BallObject.Transform.Position) < 1e-3f, $"put back at {h.BallObject.Transform.Position}, stroke played from {spot}");
        var toCup = Vector3.Normalize(h.Ball.getHolePos() - h.BallObject.Transform.Position);
        // A dot product above 0.999 allows about 2.5 degrees of error. The ball was turned to the
        // pond before the stroke, so the heading must have been set anew.
        Assert.True(Vector3.Dot(h.BallObject.Transform.Forward, toCup) > 0.999f, "the ball does not face the cup");
        Assert.Equal(1, h.Game.currentNumberOfStrokes);
        Assert.Equal(1, h.StoredStrokes(CourseHole.HoleIndex));
        Assert.Equal(State.PLAY, h.Game.getState());
    }

    [Fact]
    public void Ball_rolling_over_the_hill_takes_the_hill_material_and_gets_its_own_back_after()
    {
        using var h = new CourseHole();
        h.WaitForAim();
        var collider = h.BallObject.GetComponent<Collider>()!;
        // The instance is kept as well as its name: the last checks demand the very same material
        // back, not a copy called "Ball".
        var own = collider.Material;
        Assert.Equal("Ball", own?.Name);

        // from the fairway just south of the hill, straight over it (it spans z 30 to 36)
        h.BallObject.Transform.Position = new Vector3(3.5f, CourseAssets.BALL_RADIUS, 26f);
        h.FireAt(0.65f, Vector3.UnitZ);
        var seen = new List<string?>();
        // Stops when the roll ends, or after 400 frames (8 s) if it does not.
        for (int i = 0; i < 400 && h.Ball.getMode() == BallMode.ACTION; i++)
        {
            h.Host.Step();
            var name = collider.Material?.Name;
            // Stores a name only when it differs from the last one. Three entries at the end
            // therefore mean the ball entered and left the hill once, without flickering at its
            // edges.
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }

        Assert.Equal(["Ball", "Hill", "Ball"], seen);
        Assert.Same(own, collider.Material);
        Assert.False(h.Ball.m_onHill);
        Assert.True(h.BallObject.Transform.Position.Z > 36f, $"the ball stopped at {h.BallObject.Transform.Position}, not past the hill");
    }

    [Fact]
    public void Something_else_dropping_into_the_cup_does_not_end_the_hole()
    {
        using var h = new CourseHole();
        h.WaitForAim();
        // The stone is a body with a sphere collider but no ball script, released one unit above
        // the cup so that it falls through the same trigger volume.
        h.Host.Build(w =>
        {
            var stone = w.CreateObject("Stone");
            stone.Transform.Position = h.Cup.Transform.Position + new Vector3(0f, 1f, 0f);
            stone.AddComponent<Rigidbody>();
            stone.AddComponent<SphereCollider>().Radius = 0.15f;
        });
        var stone = h.World.Find("Stone")!;

        // Under gravity of 79 a fall of one unit takes about 0.16 s, or 8 frames, so 60 frames
        // leave ample time to land.
        h.Host.Step(60);

        // Without proof that the stone reached the cup, the checks below would also pass for a
        // stone that missed it.
        Assert.True(stone.Transform.Position.Y < -0.2f, $"the stone is at {stone.Transform.Position}, not in the cup");
        Assert.DoesNotContain("SHOWSCORE", h.States);
        Assert.False(h.Ball.hasWon());
        Assert.Equal(State.PLAY, h.Game.getState());
        Assert.Equal(0, h.Finishes);
    }

    /// <summary>
    /// The ranges do not overlap, which is what proves the growth. It is steeper than linear: from
    /// power 0.1 to 0.3 the distance grows at least 5.5 times (0.6 to 3.3).
    /// </summary>
    [Theory]
    [InlineData(1f, 39f, 44f)]
    [InlineData(0.3f, 3.3f, 4.3f)]
    [InlineData(0.1f, 0.3f, 0.6f)]
    public void Stroke_on_flat_fairway_carries_the_ball_a_distance_that_grows_with_power(float power, float min, float max)
    {
        using var h = new CourseHole();
        h.WaitForAim();
        var start = h.BallObject.Transform.Position;

        // straight up the fairway: clear of the pond, the cup and the hill
        h.FireAt(power, Vector3.UnitZ);
        h.StepUntilRollEnds();

        // StepUntilRollEnds also returns when its time runs out, so this confirms that the ball
        // came to rest by itself.
        Assert.Equal(BallMode.AIM, h.Ball.getMode());
        float distance = Vector3.Distance(start, h.BallObject.Transform.Position);
        Assert.InRange(distance, min, max);
    }

    [Theory]
    [InlineData(1f, 0f)]   // the east wall, 6 units away, head on
    [InlineData(0f, -1f)]  // the south wall, 4 units behind the tee
    [InlineData(-1f, 0.3f)] // the west wall, at a slant
    public void Full_power_stroke_into_a_wall_never_hops_it(float x, float z)
    {
        using var h = new CourseHole();
        h.WaitForAim();

        // The slanted case (-1, 0.3) is longer than one unit; normalising it keeps all three
        // strokes equally strong.
        h.FireAt(1f, Vector3.Normalize(new Vector3(x, 0f, z)));
        // Height and bounds are followed in every frame, since a hop could be over before the ball
        // rests and would not show in its final position.
        float highest = float.MinValue;
        var inside = true;
        for (int i = 0; i < 600 && h.Ball.getMode() == BallMode.ACTION; i++)
        {
            h.Host.Step();
            var p = h.BallObject.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            inside &= p.X > -6f && p.X < 6f && p.Z > -4f && p.Z < 44f;
        }

        Assert.True(inside, "the ball left the walled fairway");
        // A ball on flat ground has its centre at BALL_RADIUS, so 0.1 is the whole allowance for
        // bouncing up at the wall.
        Assert.True(highest < CourseAssets.BALL_RADIUS + 0.1f, $"the ball rose to {highest}");
        Assert.Equal(BallMode.AIM, h.Ball.getMode());
    }

    [Fact]
    public void Same_stroke_on_the_hole_twice_ends_in_the_same_place_to_the_last_bit()
    {
        // Each call loads and disposes a hole of its own, so the second stroke cannot inherit
        // anything from the first world.
        Vector3 Play()
        {
            using var h = new CourseHole();
            h.WaitForAim();
            h.BallObject.Transform.Rotation = EulerMath.LookRotation(new Vector3(1f, 0f, 3f), Vector3.UnitY);
            h.Shoot(3);
            h.StepUntilRollEnds();
            return h.BallObject.Transform.Position;
        }

        // The vectors are compared without a tolerance: a physics step that depended on real time
        // or unseeded chance would fail here.
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void Loading_the_hole_sets_gravity_puts_the_flag_on_the_cup_and_lets_network_messages_run()
    {
        // The queue is switched off before the scene loads, so finding it on afterwards shows that
        // loading did it.
        using var h = new CourseHole(beforeLoad: _ => Net.Client.IsMessageQueueRunning = false);
        Assert.True(Net.Client.IsMessageQueueRunning);
        h.Host.Step();

        Assert.Equal(new Vector3(0f, -79f, 0f), h.World.GetSystem<PhysicsWorld>()!.Gravity);
        var flag = h.World.Find("Flag")!;
        Assert.Equal(h.Cup.Transform.Position, flag.Transform.Position);
        Assert.Equal(Quaternion.Identity, flag.Transform.Rotation);
        // With no parent, the flag's position and rotation are world values and nothing else can
        // move it along.
        Assert.Null(flag.Transform.Parent);
        Assert.Equal(2, h.Game.getPar());
    }
}
