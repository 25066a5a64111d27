/*
 * Checks which collision callbacks reach a component, and that the reports stay right while one
 * ball's pairs end and begin again in quick succession. Both tests build a world with
 * PhysicsScene, add recorders to the ball's object, step the world and then read the lists that
 * the recorders filled. The first test uses the small recorders nested here, the second the shared
 * ContactRecorder.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

public class CallbackReuseTests
{
    /// <summary>Hears collisions through the overrides of its base class only.</summary>
    private sealed class InheritedRecorder : RecorderBase;

    /// <summary>
    /// Holds the overrides so that InheritedRecorder declares none itself: a search for callbacks
    /// that looked only at the methods a type declares would miss them.
    /// </summary>
    private abstract class RecorderBase : Component
    {
        public readonly List<string> Calls = [];
        protected internal override void OnCollisionBegin(Collision collision) => Calls.Add($"begin {collision.Other.Name}");
        protected internal override void OnCollisionContinue(Collision collision) => Calls.Add($"continue {collision.Other.Name}");
        protected internal override void OnCollisionEnd(Collision collision) => Calls.Add($"end {collision.Other.Name}");
    }

    /// <summary>Hears only the end of a collision.</summary>
    private sealed class EndRecorder : Component
    {
        /// <summary>
        /// Keeps the Collision itself, so that its Other is read only after the step that delivered
        /// it has ended.
        /// </summary>
        public readonly List<Collision> Ends = [];
        protected internal override void OnCollisionEnd(Collision collision) => Ends.Add(collision);
    }

    [Fact]
    public void Components_hear_collisions_through_inherited_overrides_and_through_one_override_alone()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = s.Ball(new Vector3(0f, 1f, 0f));
        var inherited = ball.SceneObject.AddComponent<InheritedRecorder>();
        var ends = ball.SceneObject.AddComponent<EndRecorder>();
        // The ball's underside starts 0.5 above the ground, a fall of about 0.32 s or 16 steps;
        // the rest of the 40 leave time for continues.
        s.Step(40);
        Assert.Equal("begin ground", inherited.Calls[0]);
        Assert.Contains("continue ground", inherited.Calls);
        Assert.Empty(ends.Ends);

        // Two steps are enough to report the end, and too few for the ball to fall back from 10,
        // so no new begin can follow it in the list.
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        s.Step(2);
        Assert.Equal("end ground", inherited.Calls[^1]);
        var end = Assert.Single(ends.Ends);
        Assert.Equal("ground", end.Other.Name);
    }

    [Fact]
    public void Pairs_that_end_and_begin_again_with_other_objects_report_each_object_in_turn()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // Maximum takes the larger bounciness of the two materials, so the wall's 1 counts
        // whatever the ball has.
        var rubber = new PhysicMaterial("rubber", bounciness: 1f) { BounceCombine = PhysicMaterialCombine.Maximum };
        foreach (var (name, x) in new[] { ("west", -5f), ("east", 5f) })
            s.Box(name, new Vector3(x, 0.5f, 0f), new Vector3(0.3f, 1f, 6f), TestLayers.Wall).GetComponent<BoxCollider>()!.Material = rubber;
        // The zones span 1.5 to 2.5 on either side, so the ball touches one while its centre is 1
        // to 3 from the middle. It meets a wall at about 4.35, when it has already left the zone.
        foreach (var (name, x) in new[] { ("left", -2f), ("right", 2f) })
            s.Box(name, new Vector3(x, 0.5f, 0f), new Vector3(1f, 1f, 2f), trigger: true);
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        var log = ball.SceneObject.AddComponent<ContactRecorder>();
        s.Step(3);
        for (int i = 0; i < 400; i++)
        {
            // A ball slowed below 5 is sent back through the middle at 10, which keeps it crossing
            // both zones for the whole 8 s.
            if (MathF.Abs(ball.Velocity.X) < 5f) ball.Velocity = new Vector3(ball.Position.X < 0f ? 10f : -10f, 0f, 0f);
            s.Step();
        }

        // Each wall and trigger, on its own, is begun and ended (entered and left) in turn, again and again.
        var story = log.Calls.Where(c => c.Other != "ground" && c.Kind != "continue").Select(c => $"{c.Kind} {c.Other}").ToList();
        var told = string.Join(", ", story);
        foreach (var (other, first, second) in new[] { ("west", "begin", "end"), ("east", "begin", "end"), ("left", "enter", "leave"), ("right", "enter", "leave") })
        {
            var calls = story.Where(c => c.EndsWith(" " + other)).ToList();
            // Six calls are three full visits, each with a begin and an end or an enter and a
            // leave.
            Assert.True(calls.Count >= 6, $"{other} was met only {calls.Count / 2} times: {told}");
            for (int i = 0; i < calls.Count; i++)
                Assert.True(calls[i] == $"{(i % 2 == 0 ? first : second)} {other}", $"call {i} for {other} was '{calls[i]}': {told}");
        }
        // nothing else happens while the ball is at a wall
        for (int i = 0; i < story.Count; i++)
            if (story[i].StartsWith("begin ")) Assert.Equal(story[i].Replace("begin", "end"), story[i + 1]);
        // Compares the name written down during the callback with the one the kept Collision gives
        // now; they would differ if a Collision were refilled for another pair.
        foreach (var call in log.Calls.Where(c => c.Collision is not null))
            Assert.Equal(call.Other, call.Collision!.Other.Name);
    }
}
