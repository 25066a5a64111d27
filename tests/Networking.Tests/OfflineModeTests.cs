/*
 * Checks the room that offline mode provides without a service. Room state changes inside the call
 * itself, so the tests assert it straight away, while callbacks wait in the message queue until
 * Host.Step. Leaving, disconnecting and switching offline mode off must all bring the client back
 * to the same roomless state.
 */
namespace MiniGolf.Networking.Tests;

public class OfflineModeTests : ClientTestBase
{
    [Theory]
    [InlineData("join random")]
    [InlineData("create")]
    public void Offline_a_room_of_one_is_made_at_once_with_this_client_as_master_and_player_1(string how)
    {
        AddRecorder("a");
        // Its label must be missing from the journal below: a disabled component gets no
        // callbacks.
        AddRecorder("off").Enabled = false;
        AddRecorder("b");
        Client.OfflineMode = true;

        Assert.True(how == "create" ? Client.CreateRoom(null, new RoomOptions { MaxPlayers = 1 }) : Client.JoinRandomRoom());

        var room = Client.CurrentRoom;
        Assert.NotNull(room);
        Assert.True(Client.InRoom);
        Assert.Same(Client.LocalPlayer, Assert.Single(room.Players));
        Assert.Equal(1, room.PlayerCount);
        Assert.Equal(1, room.MaxPlayers);
        Assert.Equal(1, Client.LocalPlayer.ID);
        Assert.True(Client.IsMasterClient);
        Assert.Same(Client.LocalPlayer, room.MasterClient);
        Assert.False(Client.IsConnected);
        Assert.Empty(Journal); // callbacks come through the queue, at the next frame

        Host.Step();
        Assert.Equal(["a:joined", "b:joined"], Journal);
        // A second step adds nothing, which shows that the join was delivered once and not again
        // each frame.
        Host.Step();
        Assert.Equal(2, Journal.Count);
    }

    [Fact]
    public void Joining_again_while_in_the_offline_room_is_refused_and_keeps_the_room()
    {
        Client.OfflineMode = true;
        Client.JoinRandomRoom();
        var room = Client.CurrentRoom;

        Assert.False(Client.JoinRandomRoom());
        Assert.False(Client.CreateRoom(null));
        Assert.Same(room, Client.CurrentRoom);
        // One warning for each of the two refused requests.
        Assert.Equal(2, Warnings.Count(l => l.Contains("already in")));
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("disconnect")]
    [InlineData("offline off")]
    public void The_offline_room_ends_on_leaving_disconnecting_or_turning_offline_mode_off(string how)
    {
        AddRecorder("a");
        Client.OfflineMode = true;
        Client.JoinRandomRoom();

        switch (how)
        {
            case "leave": Assert.True(Client.LeaveRoom()); break;
            case "disconnect": Client.Disconnect(); break;
            default: Client.OfflineMode = false; break;
        }

        Assert.False(Client.InRoom);
        Assert.Null(Client.CurrentRoom);
        Assert.Equal(NetworkClient.NoPlayerID, Client.LocalPlayer.ID);
        Assert.False(Client.IsMasterClient);
        // Nothing is left to leave, so this is refused whichever way the room ended.
        Assert.False(Client.LeaveRoom());
        Host.Step();
        Assert.DoesNotContain("a:disconnected", Journal); // there was no connection to lose
        // The join callback was already queued when the room ended; it is still delivered, and
        // comes first.
        Assert.Equal("a:joined", Journal[0]);
    }

    [Fact]
    public void After_leaving_the_offline_room_a_new_one_can_be_joined()
    {
        Client.OfflineMode = true;
        Client.JoinRandomRoom();
        Client.LeaveRoom();

        // No step lies between leaving and joining: the new room is granted although the callbacks
        // of the first are still queued. Offline mode has outlasted LeaveRoom, so it need not be
        // set again.
        Assert.True(Client.JoinRandomRoom());
        Assert.Equal(1, Client.LocalPlayer.ID);
        Assert.True(Client.IsMasterClient);
    }
}
