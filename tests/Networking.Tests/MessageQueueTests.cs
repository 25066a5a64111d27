/*
 * Checks that callbacks and remote calls share one queue, which delivers in arrival order and only
 * while IsMessageQueueRunning is true. Tests raise events on the fake transport or act offline,
 * step the host so the queue gets its turn, then read what was delivered from Journal.
 */
namespace MiniGolf.Networking.Tests;

public class MessageQueueTests : ClientTestBase
{
    [Fact]
    public void While_the_queue_is_stopped_callbacks_and_calls_wait_and_then_come_in_the_order_they_arrived()
    {
        var transport = JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        AddRecorder("r");
        AddViewObject("manager", 1, "m");
        var room = Client.CurrentRoom!;

        Client.IsMessageQueueRunning = false;
        transport.Events.RemoteCall(2, 1, "setScoreRPC", [2, 10]);
        // The order matters for more than the log: player 3's call is accepted only because the
        // entry before it has been applied by then, and player 2's score because the leaving comes
        // last.
        transport.Events.PlayerEntered(3);
        transport.Events.RemoteCall(3, 1, "startHoleRPC", []);
        transport.Events.PlayerLeft(2);
        Host.Step(5);

        Assert.Empty(Journal);
        Assert.Equal([1, 2], room.Players.Select(p => p.ID)); // the room changes wait too

        Client.IsMessageQueueRunning = true;
        Host.Step();

        Assert.Equal(["m:setScore 2 10 from 2", "r:entered 3", "m:startHole", "r:player left 2"], Journal);
        Assert.Equal([1, 3], room.Players.Select(p => p.ID));
    }

    [Fact]
    public void Offline_callbacks_wait_while_the_queue_is_stopped_too()
    {
        AddRecorder("r");
        Client.OfflineMode = true;
        Client.IsMessageQueueRunning = false;
        Client.JoinRandomRoom();
        Client.LeaveRoom();
        Host.Step(3);
        Assert.Empty(Journal);

        Client.IsMessageQueueRunning = true;
        Host.Step();

        Assert.Equal(["r:joined", "r:left"], Journal);
    }

    [Fact]
    public void A_callback_that_stops_the_queue_holds_back_the_rest()
    {
        var transport = JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        AddViewObject("manager", 1, "m");
        var target = Client.FindView(1)!.GetComponent<CallTarget>()!;
        // Runs inside the first delivered call, so the queue has to look at the flag again between
        // two messages of the same step.
        target.During = () => Client.IsMessageQueueRunning = false;

        transport.Events.RemoteCall(2, 1, "startHoleRPC", []);
        transport.Events.RemoteCall(2, 1, "setScoreRPC", [2, 4]);
        Host.Step(2);
        Assert.Equal(["m:startHole"], Journal);

        target.During = null;
        Client.IsMessageQueueRunning = true;
        Host.Step();
        Assert.Equal(["m:startHole", "m:setScore 2 4 from 2"], Journal);
    }
}
