/*
 * Checks how a scene load and the message queue work together, and how scenes spread through a
 * room. LoadLevel stops the queue, the next step builds the scene and starts the queue again, and
 * waiting callbacks then reach the objects of the new scene. With scene sync on, the master
 * reports its scene to the transport and other players load the scene reported to them.
 */
using MiniGolf.Engine;

namespace MiniGolf.Networking.Tests;

public class NetworkedSceneLoadTests : ClientTestBase
{
    /// <summary>
    /// Indices follow the order of adding: golf_menu is 0, hole1 is 1, so 2 is the first index past
    /// the end.
    /// </summary>
    public NetworkedSceneLoadTests()
        : base(new SceneList()
            .Add("golf_menu", _ => { })
            .Add("hole1", w => w.CreateObject("hole").AddComponent(new CallbackRecorder { Label = "hole" })))
    {
        Host.LoadScene(0);
    }

    /// <summary>
    /// Looked up at each use, because the recorder exists only once hole1 has been built.
    /// </summary>
    private List<string> HoleJournal => Host.World.FindObjectOfType<CallbackRecorder>()!.Journal;

    [Fact]
    public void A_scene_load_holds_the_queue_until_the_new_scene_is_built()
    {
        Client.OfflineMode = true;
        Client.JoinRandomRoom(); // its callback waits for the new scene

        Assert.True(Client.LoadLevel(1));
        Assert.False(Client.IsMessageQueueRunning);
        Host.Step();

        Assert.Equal(1, Host.World.Scenes.CurrentIndex);
        Assert.True(Client.IsMessageQueueRunning);
        Assert.Empty(HoleJournal);
        // The step that built the scene delivered nothing; the queued join arrives one step later,
        // when the hole's recorder is there to hear it.
        Host.Step();
        Assert.Equal(["hole:joined"], HoleJournal);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_scene_that_is_not_in_the_list_is_not_loaded(int index)
    {
        Assert.False(Client.LoadLevel(index));
        Assert.True(Client.IsMessageQueueRunning);
        Assert.Contains(Warnings, l => l.Contains($"Cannot load scene {index}"));
    }

    [Fact]
    public void With_scene_sync_the_master_passes_its_scene_on()
    {
        var transport = JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        Client.AutomaticallySyncScene = true;
        // Drops what joining recorded, so that the scene report stands alone.
        transport.Calls.Clear();

        Client.LoadLevel(1);
        Host.Step();

        Assert.Equal(["scene 1"], transport.Calls);
        Assert.Equal(1, Host.World.Scenes.CurrentIndex);
    }

    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 1, 0)]
    [InlineData(true, 7, 0)] // not a scene of ours
    public void A_player_who_is_not_the_master_follows_the_masters_scene_only_with_scene_sync(bool sync, int reported, int expected)
    {
        var transport = JoinOnlineRoom(localID: 2, masterID: 1, 1, 2);
        Client.AutomaticallySyncScene = sync;

        transport.Events.RoomSceneChanged(reported);
        Host.Step(2);

        Assert.Equal(expected, Host.World.Scenes.CurrentIndex);
        Assert.True(Client.IsMessageQueueRunning);
    }
}
