/*
 * Checks which assets belong to a loaded scene and what happens to copies keyed by them when that
 * scene goes. A headless host loads scenes by index, and a mesh or texture gets its owner from the
 * moment it is made. AssetCopies maps an asset and a version to a copy, here a plain string. The
 * released list records, in order, what the cache hands to its release callback, so the effects
 * are read there and in the counts.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Assets;

public class SceneAssetTests
{
    /// <summary>A host whose world has a scene loaded, so assets made now belong to it.</summary>
    private static HeadlessHost InScene()
    {
        var host = new HeadlessHost(new WorldOptions { SceneList = new SceneList().Add("hole", _ => { }) });
        host.LoadScene(0);
        return host;
    }

    private static Mesh Triangle(string name) => new(name, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);

    [Fact]
    public void An_asset_made_while_a_scene_is_loaded_belongs_to_it_and_one_registered_or_made_before_to_the_world()
    {
        Mesh? built = null, registered = null;
        Texture? later = null;
        var scenes = new SceneList()
            .Add("a", w =>
            {
                built = Triangle("built");
                registered = Triangle("shared");
                w.Assets.Register("shared", registered);
                // Runs in the scene's frames, after its build has returned; ??= keeps the texture
                // of the first frame, so later frames make no others.
                w.CreateObject("holder").AddComponent(new MakesOnFrame(() => later ??= Texture.Solid("later", Color.White)));
            })
            .Add("b", _ => { });
        using var host = new HeadlessHost(new WorldOptions { SceneList = scenes });
        // Made before the first LoadScene, so it has no scene to belong to, although scene 0 is
        // loaded by the time it is checked.
        var early = Triangle("early");

        host.LoadScene(0);
        host.Step();

        Assert.False(early.BelongsToScene);
        Assert.True(built!.BelongsToScene);
        Assert.False(registered!.BelongsToScene);
        Assert.Equal(built.SceneLoad, later!.SceneLoad); // made during the scene's play, not only its build
        host.LoadScene(1);
        Assert.True(Triangle("next").SceneLoad > built.SceneLoad);
    }

    private sealed class MakesOnFrame(Action make) : Component
    {
        protected override void OnFrame() => make();
    }

    [Fact]
    public void At_a_scene_unload_the_copies_of_scene_assets_go_and_those_of_world_assets_stay()
    {
        using var host = InScene();
        var world = Triangle("world");
        host.World.Assets.Register("world", world);
        var released = new List<string>();
        var copies = new AssetCopies<Mesh, string>(released.Add);
        var scene = Triangle("scene");
        copies.Set(world, 0, "world copy");
        copies.Set(scene, 0, "scene copy");

        copies.ReleaseSceneCopies();

        Assert.Equal(["scene copy"], released);
        Assert.Equal(1, copies.Count);
        Assert.True(copies.TryGet(world, 0, out _));
        Assert.False(copies.TryGet(scene, 0, out _)); // drawn again, it would be copied again
    }

    [Fact]
    public void A_copy_still_in_use_goes_once_it_is_free_and_a_new_version_replaces_the_old_copy()
    {
        using var host = InScene();
        // The cache asks playing.Contains whether a copy is in use, so emptying this set later is
        // what frees v1.
        var playing = new HashSet<string> { "v1" };
        var released = new List<string>();
        var copies = new AssetCopies<Mesh, string>(released.Add, playing.Contains);
        var mesh = Triangle("sound");
        copies.Set(mesh, 0, "v0");
        copies.Set(mesh, 1, "v1");
        Assert.Equal(["v0"], released);

        // v1 is in use, so it moves from Count to Leaving instead of being released, and
        // ReleaseFinished leaves it there until the set is empty.
        copies.ReleaseSceneCopies();
        copies.ReleaseFinished();
        Assert.Equal((0, 1), (copies.Count, copies.Leaving));
        Assert.Equal(["v0"], released);

        playing.Clear();
        copies.ReleaseFinished();
        Assert.Equal(["v0", "v1"], released);
        Assert.Equal(0, copies.Leaving);
    }
}
