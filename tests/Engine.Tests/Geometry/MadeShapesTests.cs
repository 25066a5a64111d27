using System.Numerics;

namespace MiniGolf.Engine.Tests.Geometry;

/// <summary>Shapes made in code are made once per process and shared by everyone asking for the same measures.</summary>
public sealed class MadeShapesTests
{
    [Fact]
    public void The_same_measures_give_the_one_shared_mesh_kept_for_the_window_and_other_measures_their_own()
    {
        var box = MeshBuilder.Box(new Vector3(1.25f, 0.5f, 3f));
        Assert.Same(box, MeshBuilder.Box(new Vector3(1.25f, 0.5f, 3f)));
        Assert.NotSame(box, MeshBuilder.Box(new Vector3(1.25f, 0.5f, 3.01f)));
        Assert.False(box.BelongsToScene);

        // shapes of different kinds with the same numbers are different shapes; the measures count to the
        // last bit, so a centre at -0 is not taken for one at 0 (a shared mesh must be exactly the one asked for)
        Assert.NotSame(MeshBuilder.Box(Vector3.One), DecorMeshBuilder.Block(Vector3.One));
        Assert.NotSame(DecorMeshBuilder.Block(Vector3.One, 1f, Vector3.Zero), DecorMeshBuilder.Block(Vector3.One, 1f, new Vector3(-0f, 0f, 0f)));
        Assert.Same(DecorMeshBuilder.RoundedBar(2f, 0.3f, 0.2f, alongX: false), DecorMeshBuilder.RoundedBar(2f, 0.3f, 0.2f, alongX: false));
        Assert.NotSame(DecorMeshBuilder.RoundedBar(2f, 0.3f, 0.2f, alongX: false), DecorMeshBuilder.RoundedBar(2f, 0.3f, 0.2f, alongX: true));
    }

    [Fact]
    public void Shapes_asked_for_on_many_threads_at_once_come_out_as_one_mesh()
    {
        var made = new Mesh[16];
        Parallel.For(0, made.Length, i => made[i] = MeshBuilder.Sphere(0.3125f, 10, 6));
        Assert.All(made, m => Assert.Same(made[0], m));
    }

    [Fact]
    public void A_shape_with_bad_measures_is_refused_every_time_it_is_asked_for()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1, -1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1, -1, 1)));
    }
}
