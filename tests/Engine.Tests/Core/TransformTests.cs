/*
 * Checks a transform's position, rotation, scale and parent links against values worked out by
 * hand. The cases pin down the conventions: forward is +Z, right is +X, angles are in degrees, and
 * a child's world matrix is its local matrix times its parent's. The last test compares the kept
 * world matrix with one multiplied out afresh after each kind of change. Each test makes its own
 * host, so they share no transforms.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations leave small rounding errors. A NaN component fails as
    /// well, since the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 30)]
    [InlineData(0, 0, 270)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_in_degrees_round_trip(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var t = host.World.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        var again = EulerMath.FromEuler(back);
        // The same turn can be written with different angles, so rotations are compared instead.
        // The absolute value is needed because q and -q are one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.Rotation)) > 0.99999f, $"{back}");
    }

    [Fact]
    public void Yaw_of_90_degrees_turns_forward_to_plus_x()
    {
        using var host = new HeadlessHost();
        var t = host.World.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // A quarter turn about Y carries +Z to +X and +X to -Z, and leaves Y alone.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Child_follows_parent_in_world_space_and_keeps_its_pose_when_reparented()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("p").Transform;
        var child = host.World.CreateObject("c").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by 90 degrees to (2, 0, 0), then
        // moved by 10 to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        // The world pose is kept by default, so the parent's scale of 2 moves into the child's
        // local scale.
        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        child.Position = new Vector3(1, 2, 3);
        child.SetParent(parent);
        Near(new Vector3(1, 2, 3), child.Position);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_the_chosen_up()
    {
        using var host = new HeadlessHost();
        var t = host.World.CreateObject("o").Transform;
        t.Position = new Vector3(0, 5, -10);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), t.Forward);
        Assert.True(t.Up.Y > 0);
        // From (0, 5, -10) this target lies straight along +X, at right angles to the chosen up,
        // so that up can be met exactly.
        t.LookAt(new Vector3(10, 5, -10), Vector3.UnitZ);
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitZ, t.Up);
    }

    [Fact]
    public void Rotate_around_a_point_moves_and_turns_the_object()
    {
        using var host = new HeadlessHost();
        var t = host.World.CreateObject("o").Transform;
        t.Position = new Vector3(5, 0, 0);
        // The quarter turn takes (5, 0, 0) to (0, 0, -5) and swings the object's forward from +Z
        // to +X with it.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -5), t.Position);
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        using var host = new HeadlessHost();
        var a = host.World.CreateObject("a").Transform;
        var b = host.World.CreateObject("b").Transform;
        b.SetParent(a);
        // A loop in the parent links would leave a walk up to the root without an end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// The changes touch different links of the chain, since the child's matrix must follow those
    /// made above it as well as its own.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, Transform, Transform>> Changes => new()
    {
        // (grandparent, parent, child, another root)
        { "the child moved", (_, _, c, _) => c.LocalPosition += new Vector3(0, 0, 2) },
        { "the parent turned", (_, p, _, _) => p.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f) },
        { "the grandparent scaled", (g, _, _, _) => g.LocalScale = new Vector3(2, 1, 3) },
        { "the parent moved to another root", (_, p, _, o) => p.SetParent(o, keepWorldPose: false) },
        { "the child set in world space", (_, _, c, _) => c.Position = new Vector3(5, 6, 7) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_world_matrix_is_worked_out_again_after_any_change_up_its_chain(string what, Action<Transform, Transform, Transform, Transform> change)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var g = w.CreateObject("grandparent").Transform;
        var p = w.CreateObject("parent").Transform;
        var c = w.CreateObject("child").Transform;
        var o = w.CreateObject("other root").Transform;
        p.SetParent(g);
        c.SetParent(p);
        g.LocalPosition = new Vector3(1, 0, 0);
        p.LocalPosition = new Vector3(0, 1, 0);
        c.LocalPosition = new Vector3(0, 0, 1);
        o.LocalPosition = new Vector3(-4, 0, 0);
        // Puts a kept value in place before the change; without this read the matrix could be
        // worked out for the first time afterwards, and the test would prove nothing.
        _ = c.LocalToWorld; // kept
        change(g, p, c, o);
        // worked out from scratch, up the chain, in the same order
        static Matrix4x4 Fresh(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Fresh(t.Parent);
        var expected = Fresh(c);
        // Compared exactly rather than with a tolerance, which relies on both sides multiplying
        // the same floats in the same order.
        Assert.True(expected == c.LocalToWorld, $"{what}: {c.LocalToWorld} against {expected}");
        // The child's origin sent through its world matrix is its world position, so Position is
        // checked against the fresh matrix too.
        Near(Vector3.Transform(Vector3.Zero, expected), c.Position);
    }
}
