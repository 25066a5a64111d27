/*
 * Checks the static queries of Engine.Physics, ray casts and sphere overlaps, and the bounds of a
 * collider. Each test places boxes whose distances can be worked out by hand and steps once before
 * asking, then compares names, order and numbers with the expected ones.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(2000f, new[] { "near", "middle", "far" })]
    [InlineData(12f, new[] { "near", "middle" })]
    [InlineData(3f, new string[0])]
    public void Ray_cast_returns_every_hit_within_the_distance_nearest_first(float distance, string[] expected)
    {
        using var s = new PhysicsScene();
        // made out of order, so the answer's order is the ray's and not the scene's
        s.Box("far", new Vector3(0f, 0f, 15f), Vector3.One);
        s.Box("near", new Vector3(0f, 0f, 5f), Vector3.One);
        s.Box("middle", new Vector3(0f, 0f, 10f), Vector3.One);
        s.Box("beside", new Vector3(3f, 0f, 10f), Vector3.One);
        // Lies on the ray between near and middle but is missing from the expected names: the cast
        // passes over triggers.
        s.Box("zone", new Vector3(0f, 0f, 7f), Vector3.One, trigger: true);
        s.Step();

        // The direction has length 2, yet distances must come back in world units: near's front
        // face is at 5 - 0.5 = 4.5, not 2.25. A limit of 12 takes in the faces at 4.5 and 9.5 but
        // not the one at 14.5.
        var hits = Engine.Physics.RaycastAll(Vector3.Zero, new Vector3(0f, 0f, 2f), distance, Layers.AllLayers);

        Assert.Equal(expected, hits.Select(h => h.Collider.Name));
        for (int i = 0; i < hits.Length; i++)
        {
            Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }[i], hits[i].Distance, 3);
            Assert.Equal(hits[i].Distance, hits[i].Point.Z, 3);
            Assert.Equal(-Vector3.UnitZ, hits[i].Normal);
        }
    }

    [Fact]
    public void Ray_cast_sees_only_the_layers_in_its_mask_and_each_collider_once()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector3(0f, 0f, 5f), Vector3.One, TestLayers.Wall);
        var floor = s.World.CreateObject("mesh");
        floor.Transform.Position = new Vector3(0f, 0f, 10f);
        // A quarter turn about X takes the grid's upward normal to -Z, towards the ray's origin.
        floor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // stands up, facing the ray
        floor.AddComponent(new MeshCollider { Mesh = PhysicsScene.Grid(4, 1f) });
        s.Step();

        // Off the grid's lines and diagonals, so the ray meets the inside of one triangle and not
        // an edge shared by two.
        var origin = new Vector3(0.3f, 0.2f, 0f);
        Assert.Equal(["wall", "mesh"], Engine.Physics.RaycastAll(origin, Vector3.UnitZ, 2000f).Select(h => h.Collider.Name));
        Assert.Equal(["mesh"], Engine.Physics.RaycastAll(origin, Vector3.UnitZ, 2000f, ~Layers.Mask("Wall")).Select(h => h.Collider.Name));
        // A direction of zero length gives no hits instead of an error.
        Assert.Empty(Engine.Physics.RaycastAll(Vector3.Zero, Vector3.Zero, 2000f));
    }

    [Fact]
    public void Sphere_overlap_finds_what_the_sphere_touches()
    {
        using var s = new PhysicsScene();
        // Its near face is at 1.4 - 0.5 = 0.9, inside the radius of 1 but outside the 0.5 used
        // further down.
        s.Box("touching", new Vector3(1.4f, 0f, 0f), Vector3.One);
        // Turned by 45°, its nearest edge is 2.2 - 0.71 = 1.49 from the centre, still beyond the
        // sphere.
        s.Box("apart", new Vector3(-2.2f, 0f, 0f), Vector3.One, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        s.Box("corner", new Vector3(0.9f, 0.9f, 0f), Vector3.One);
        s.Step();
        Assert.Equal(["touching", "corner"], Engine.Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name));
        // 'corner' has its nearest corner at (0.4, 0.4), 0.57 from the centre: its bounding box reaches into
        // a sphere of radius 0.5, the box itself does not
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 0.5f));
        // A radius that is not a number finds nothing.
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, float.NaN));
    }

    [Fact]
    public void Collider_bounds_follow_the_world_scale_and_moves()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 1f));
        // Doubles the box to 2 wide, so around x = 1 it reaches from 0 to 2, while the height of 2
        // and depth of 1 stay.
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        s.Step();
        var bounds = box.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(new Vector3(0f, 1f, 2.5f), bounds.Min);
        Assert.Equal(new Vector3(2f, 3f, 3.5f), bounds.Max);
        box.Transform.Position += new Vector3(10f, 0f, 0f);
        s.Step(2);
        Assert.Equal(11f, box.GetComponent<BoxCollider>()!.Bounds.Center.X, 3);
    }
}
