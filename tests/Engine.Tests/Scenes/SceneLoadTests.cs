/*
 * Checks how a world moves between the scenes of a SceneList: the order of unloading, building
 * before running, and refusal of unknown scenes. The scenes are build delegates, so no scene file
 * is read. Components report into a shared journal or a callback, and the test compares that
 * record afterwards. The host's LoadScene brings a scene up within the call, while Scenes.Load on
 * the world waits for the end of the next Step.
 */
using MiniGolf.Engine;
using MiniGolf.Engine.Tests.Core;

namespace MiniGolf.Engine.Tests.Scenes;

public class SceneLoadTests
{
    [Fact]
    public void Unloading_disables_every_component_before_destroying_any_and_keeps_persistent_objects()
    {
        var journal = new List<string>();
        var list = new SceneList()
            .Add("golf_menu", w =>
            {
                var a = w.CreateObject("a");
                a.AddComponent(new RecordingComponent { Journal = journal, Label = "a" });
                var b = w.CreateObject("b");
                b.AddComponent(new RecordingComponent { Journal = journal, Label = "b" });
                var keeper = w.CreateObject("keeper");
                keeper.AddComponent(new RecordingComponent { Journal = journal, Label = "k" });
                w.KeepAcrossLoads(keeper);
            })
            .Add("hole1", w => w.CreateObject("hole").AddComponent(new RecordingComponent { Journal = journal, Label = "h" }));
        using var host = new HeadlessHost(new WorldOptions { SceneList = list });
        var loaded = new List<int>();
        host.World.Scenes.SceneLoaded += loaded.Add;

        host.LoadScene(0);
        host.Step();
        // Drops what the first scene logged while starting, so the journal begins with the frame
        // that unloads it.
        journal.Clear();
        host.World.Scenes.Load("hole1");
        Assert.Equal(0, host.World.Scenes.CurrentIndex); // loads at the end of the frame
        host.Step();

        // Cuts the journal at the first entry of hole1's component, then removes the per-frame
        // calls made before the unload in that same step. What is left is the teardown order: both
        // disables, then both destroys.
        var unload = journal.TakeWhile(j => !j.StartsWith("h.", StringComparison.Ordinal)).Where(j => !j.Contains(".frame") && !j.Contains(".after")).ToList();
        Assert.Equal(["a.disable", "b.disable", "a.destroy", "b.destroy"], unload);
        // Searches the whole journal, so a disable of the keeper after hole1 has started would
        // fail too.
        Assert.DoesNotContain("k.disable", journal);
        // The handler was attached before the first load, so both scene indexes arrive, in load
        // order.
        Assert.Equal([0, 1], loaded);
        Assert.Equal("hole1", host.World.Scenes.CurrentName);
        Assert.NotNull(host.World.Find("keeper"));
        Assert.Null(host.World.Find("a"));
        Assert.NotNull(host.World.Find("hole"));
    }

    /// <summary>
    /// The finder gets its component before the target exists, and the tag is set last of all. If
    /// OnCreate ran inside AddComponent, FindWithTag would return null and seen would stay null.
    /// </summary>
    [Fact]
    public void A_scene_is_built_whole_before_any_of_it_runs()
    {
        SceneObject? seen = null;
        var list = new SceneList().Add("golf_menu", w =>
        {
            w.CreateObject("finder").AddComponent(new FindOnCreate { Found = o => seen = o });
            w.CreateObject("target").Tag = "Game";
        });
        using var host = new HeadlessHost(new WorldOptions { SceneList = list });
        host.LoadScene(0);
        Assert.NotNull(seen);
    }

    private sealed class FindOnCreate : Component
    {
        public Action<SceneObject?> Found = _ => { };
        protected override void OnCreate() => Found(World.FindWithTag("Game"));
    }

    /// <summary>
    /// No Step follows, so both errors must come from the Load call itself and not from the end of
    /// the frame. Only index 0 exists here; a bad index gives ArgumentOutOfRangeException, a bad
    /// name a plain ArgumentException.
    /// </summary>
    [Fact]
    public void Loading_an_unknown_scene_is_refused_with_a_clear_error()
    {
        using var host = new HeadlessHost(new WorldOptions { SceneList = new SceneList().Add("golf_menu", _ => { }) });
        Assert.Contains("no scene 3", Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Scenes.Load(3)).Message);
        Assert.Throws<ArgumentException>(() => host.World.Scenes.Load("nowhere"));
    }
}
