/*
 * Exercises the scene helpers in Misc and Misc2 against a live headless world: timed effect
 * copies, child lookup by type name, switching children on and off, and turning towards a target.
 * Each test builds its objects in the field's world, calls a helper and reads the result from
 * transforms and flags. Tests about time advance the world with explicit step lengths, so
 * lifetimes and turn rates can be worked out exactly.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.core;

public sealed class SceneHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Empty on purpose: the lookup tests find it by its type name alone.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    private SceneObject Spark()
    {
        var spark = _host.World.CreateObject("Spark");
        // Turned so that the copy's identity rotation can only come from the helper, not from the
        // source. The child shows that the copy takes the hierarchy along.
        spark.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var glow = _host.World.CreateObject("Glow");
        glow.Transform.SetParent(spark.Transform);
        return spark;
    }

    [Fact]
    public void createAndDestroy_places_an_unrotated_copy_that_goes_after_its_time()
    {
        var spark = Spark();
        var copy = Misc2.createAndDestroy(spark, new Vector3(1, 2, 3), 0.5f);

        Assert.NotNull(copy);
        Assert.NotSame(spark, copy);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.Equal("Glow", Assert.Single(copy.Transform.Children).SceneObject.Name);

        // 24 steps make 0.4 s, short of the 0.5 s lifetime; 12 more make 0.6 s, past it. The
        // margin on both sides keeps rounding out of the result.
        _host.Step(24, 1f / 60f);
        Assert.False(copy.IsDestroyed);
        _host.Step(12, 1f / 60f);
        Assert.True(copy.IsDestroyed);
        Assert.False(spark.IsDestroyed);
    }

    [Fact]
    public void createAndDestroy_builds_a_template_too_and_does_nothing_without_an_effect()
    {
        var template = new CodeTemplate("Splash", w => w.CreateObject("Splash"));
        var copy = Misc2.createAndDestroy(template, Vector3.UnitX, 0.1f);
        Assert.NotNull(copy);
        Assert.Equal("Splash", copy.Name);
        _host.Step(10, 1f / 60f);
        Assert.True(copy.IsDestroyed);

        var objects = _host.World.Objects.Count;
        // The casts choose the overload, because a bare null would fit both. The unchanged object
        // count shows that nothing was created.
        Assert.Null(Misc2.createAndDestroy((SceneObject?)null, Vector3.Zero, 1f));
        Assert.Null(Misc2.createAndDestroy((Template?)null, Vector3.Zero, 1f));
        Misc.createAndDestroy((SceneObject?)null, Vector3.Zero, 1f);
        Misc.createAndDestroy((Template?)null, Vector3.Zero, 1f);
        Assert.Equal(objects, _host.World.Objects.Count);
    }

    [Fact]
    public void getComponentInChildrenNotSelf_looks_only_at_the_first_child()
    {
        var parent = _host.World.CreateObject("parent");
        parent.AddComponent<Marker>();
        // The parent carries a Marker itself, so null here proves that the starting object is left
        // out.
        Assert.Null(Misc.getComponentInChildrenNotSelf(parent.Transform, nameof(Marker)));

        var first = _host.World.CreateObject("first");
        first.Transform.SetParent(parent.Transform);
        var second = _host.World.CreateObject("second");
        second.Transform.SetParent(parent.Transform);
        second.AddComponent<Marker>();
        // Only the second child has a Marker, and the lookup does not go on to it.
        Assert.Null(Misc.getComponentInChildrenNotSelf(parent.Transform, nameof(Marker)));

        var marker = first.AddComponent<Marker>();
        Assert.Same(marker, Misc.getComponentInChildrenNotSelf(parent.Transform, nameof(Marker)));
        Assert.Null(Misc.getComponentInChildrenNotSelf(parent.Transform, "NoSuchScript"));
    }

    [Fact]
    public void setChildrenActiveRecursively_switches_only_the_direct_children()
    {
        var parent = _host.World.CreateObject("parent");
        var child = _host.World.CreateObject("child");
        child.Transform.SetParent(parent.Transform);
        var grandchild = _host.World.CreateObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);

        Misc.setChildrenActiveRecursively(parent.Transform, false);
        Assert.True(parent.ActiveSelf);
        Assert.False(child.ActiveSelf);
        // ActiveSelf is the object's own flag, so the grandchild keeps true although its parent is
        // now off.
        Assert.True(grandchild.ActiveSelf);

        Misc.setChildrenActiveRecursively(parent.Transform, true);
        Assert.True(child.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(3f, 90f)]
    public void rotateTowardsTarget_turns_the_frame_share_of_the_way_at_most_all_of_it(float share, float expectedDegrees)
    {
        // DeltaTime is divided by below, so a step has to set it first.
        _host.Step(1, 1f / 50f);
        var turret = _host.World.CreateObject("turret");
        // Dividing by DeltaTime cancels the frame length, leaving share as the part of the 90
        // degree turn made in this call. A share of 0.5 gives 45 degrees, while 3 is capped at the
        // full 90.
        Misc2.rotateTowardsTarget(new Vector3(10, 0, 0), turret.Transform, share / Time.DeltaTime);
        Assert.Equal(expectedDegrees, EulerMath.Angle(Vector3.UnitZ, turret.Transform.Forward), 2);
        Assert.Equal(0f, turret.Transform.Forward.Y, 4);
    }

    [Fact]
    public void rotateTowardsTarget_keeps_the_rotation_when_standing_on_the_target()
    {
        _host.Step(1, 1f / 50f);
        var turret = _host.World.CreateObject("turret");
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        turret.Transform.Rotation = rotation;
        // The target is the turret's own position, so there is no direction to turn to and the
        // rotation must come through unchanged.
        Misc2.rotateTowardsTarget(turret.Transform.Position, turret.Transform, 10f);
        Assert.Equal(rotation, turret.Transform.Rotation);
    }
}
