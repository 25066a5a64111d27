/*
 * Checks random points on a sphere by their length and spread, and that instantiating a code-built
 * template at a position leaves the template's own rotation in place.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Core;

public class RandomAndCopyTests
{
    [Fact]
    public void Points_on_the_unit_sphere_have_length_one_and_reach_every_side()
    {
        var random = new GameRandom(7);
        var sum = Vector3.Zero;
        var seenBelow = false;
        var seenAbove = false;
        for (int i = 0; i < 2000; i++)
        {
            var p = random.OnUnitSphere();
            Assert.Equal(1f, p.Length(), 4);
            sum += p;
            // The cap beyond 0.9 at either end holds 5% of the sphere's surface, so about 100 of
            // the 2000 points should land in each.
            seenBelow |= p.Y < -0.9f;
            seenAbove |= p.Y > 0.9f;
        }
        Assert.True(seenBelow && seenAbove);
        // evenly spread: the points average out near the centre
        Assert.True((sum / 2000).Length() < 0.1f, $"mean {sum / 2000}");
    }

    [Fact]
    public void Template_copy_at_a_position_keeps_the_rotation_the_template_gives()
    {
        using var host = new HeadlessHost();
        var turned = EulerMath.FromEuler(0f, 30f, 0f);
        var template = new CodeTemplate("Post", w =>
        {
            var o = w.CreateObject("Post");
            o.Transform.Rotation = turned;
            return o;
        });

        var copy = host.World.Instantiate(template, new Vector3(1f, 2f, 3f));

        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        // The dot product is 1 for equal unit rotations; a copy reset to no rotation would give
        // cos 15°, about 0.966.
        Assert.True(Quaternion.Dot(turned, copy.Transform.Rotation) > 0.99999f);
    }
}
