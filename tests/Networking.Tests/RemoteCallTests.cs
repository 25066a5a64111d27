/*
 * Checks remote calls in both directions. A call made through NetworkView.RPC is tested against
 * the callable methods of the view's object first; if it fits, it is sent to the transport where
 * the target needs that, then run here at once if the target takes in this client. A call arriving
 * through the transport's events waits for the message queue and is checked on delivery. Refused
 * calls run nothing and leave one warning, so the tests read Journal for what ran, Warnings for
 * refusals and the transport's Calls for what was sent.
 */
using MiniGolf.Contract;

namespace MiniGolf.Networking.Tests;

public class RemoteCallTests : ClientTestBase
{
    /// <summary>
    /// Puts the client alone in an offline room, as player 1 and master, and gives view 1 one call
    /// target per label. The label opens that target's journal lines, so "m1" and "m2" tell two
    /// components of one object apart.
    /// </summary>
    private NetworkView OfflineManager(params string[] labels)
    {
        Client.OfflineMode = true;
        Client.JoinRandomRoom();
        return AddViewObject("manager", 1, labels);
    }

    [Fact]
    public void Offline_a_call_to_all_runs_at_once_on_every_callable_method_of_the_views_object_only()
    {
        var view = OfflineManager("m1", "m2");
        AddViewObject("other", 2, "o");

        Assert.True(view.RPC("setScoreRPC", RpcTarget.All, 1, 42));

        // There has been no step: a local call does not pass through the queue.
        Assert.Equal(["m1:setScore 1 42 from 1 (master)", "m2:setScore 1 42 from 1 (master)"], Journal);
    }

    [Theory]
    [InlineData(RpcTarget.All, true)]
    [InlineData(RpcTarget.AllBuffered, true)]
    [InlineData(RpcTarget.MasterClient, true)]
    [InlineData(RpcTarget.Others, false)]
    public void Offline_a_call_runs_here_when_its_target_takes_in_this_client(RpcTarget target, bool runs)
    {
        var view = OfflineManager("m");

        // True means the call was accepted, not that something ran: Others is valid here although
        // there is nobody else to receive it.
        Assert.True(view.RPC("startHoleRPC", target));

        Assert.Equal(runs ? ["m:startHole"] : [], Journal);
    }

    [Fact]
    public void A_disabled_component_of_the_views_object_is_not_called()
    {
        var view = OfflineManager("m1", "m2");
        view.SceneObject.Components.OfType<CallTarget>().First().Enabled = false;

        view.RPC("startHoleRPC", RpcTarget.All);

        Assert.Equal(["m2:startHole"], Journal);
    }

    /// <summary>
    /// Each row holds a method name, its arguments and a piece of the warning expected.
    /// StopAllSequences is refused as "not remote-callable" and not as unknown: a method being
    /// present on the component is not enough to open it to remote calls. The takesFloatRPC row
    /// passes the right number of arguments, so that it is the parameter's type that is refused.
    /// </summary>
    public static TheoryData<string?, int[]?, string> CallsThatDoNotFit => new()
    {
        { "noSuchRPC", [], "no component of \"manager\" has a remote-callable method of that name" },
        { "notCallableRPC", [], "CallTarget.notCallableRPC is not remote-callable" },
        { "StopAllSequences", [], "is not remote-callable" },
        { "setScoreRPC", [1], "setScoreRPC takes 2 argument(s), not 1" },
        { "setScoreRPC", [1, 2, 3], "setScoreRPC takes 2 argument(s), not 3" },
        { "startHoleRPC", [7], "startHoleRPC takes 0 argument(s), not 1" },
        { "takesFloatRPC", [1], "has a parameter value that is not a 32-bit integer" },
        { "returnsValueRPC", [], "returns a value" },
        { "", [], "names no method" },
        { null, [], "names no method" },
        { "startHoleRPC", null, "has no argument list" },
    };

    [Theory]
    [MemberData(nameof(CallsThatDoNotFit))]
    public void A_call_that_does_not_fit_is_refused_with_a_log_line_and_nothing_runs(string? method, int[]? args, string reason)
    {
        var view = OfflineManager("m");

        // The "!" only quiets the compiler; null does reach RPC in the rows that hold it.
        Assert.False(view.RPC(method!, RpcTarget.All, args!));

        Assert.Empty(Journal);
        var line = Assert.Single(Warnings);
        Assert.Contains("refused", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void A_call_outside_a_room_is_neither_run_nor_sent()
    {
        var view = AddViewObject("manager", 1, "m");

        Assert.False(view.RPC("startHoleRPC", RpcTarget.All));

        Assert.Empty(Journal);
        Assert.Contains(Warnings, l => l.Contains("not in a room"));
    }

    /// <summary>
    /// All is sent as Others, because the local run already covers this client, while AllBuffered
    /// keeps its name on the wire. MasterClient depends on who the master is: with master 1 the
    /// call runs here and nothing is sent, with master 2 it is sent and does not run here.
    /// </summary>
    [Theory]
    [InlineData(RpcTarget.All, 1, "send Others 1 startHoleRPC()", true)]
    [InlineData(RpcTarget.AllBuffered, 1, "send AllBuffered 1 startHoleRPC()", true)]
    [InlineData(RpcTarget.Others, 1, "send Others 1 startHoleRPC()", false)]
    [InlineData(RpcTarget.MasterClient, 1, null, true)]
    [InlineData(RpcTarget.MasterClient, 2, "send MasterClient 1 startHoleRPC()", false)]
    public void Online_a_call_goes_to_the_others_before_it_runs_here(RpcTarget target, int masterID, string? sent, bool runsHere)
    {
        var transport = JoinOnlineRoom(localID: 1, masterID, 1, 2);
        var view = AddViewObject("manager", 1, "m");
        // Joining has recorded requests of its own; without this the count of 1 below would be
        // wrong.
        transport.Calls.Clear();
        var sentBeforeRun = false;
        // Runs in the middle of the local call. One recorded request at that moment means the
        // sending came first; if nothing is sent the flag stays false and is not checked.
        view.GetComponent<CallTarget>()!.During = () => sentBeforeRun = transport.Calls.Count == 1;

        Assert.True(view.RPC("startHoleRPC", target));

        Assert.Equal(sent is null ? [] : [sent], transport.Calls);
        Assert.Equal(runsHere ? ["m:startHole"] : [], Journal);
        if (runsHere && sent is not null) Assert.True(sentBeforeRun);
    }

    [Fact]
    public void A_call_that_does_not_fit_is_not_sent_either()
    {
        var transport = JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        var view = AddViewObject("manager", 1, "m");
        transport.Calls.Clear();

        // One argument for a method of two: the check comes before the sending, so other players
        // do not receive a call that was refused here.
        Assert.False(view.RPC("setScoreRPC", RpcTarget.All, 1));

        Assert.Empty(transport.Calls);
    }

    /// <summary>
    /// The sender is player 2 in both rows; the note appears only when player 2 is also the master.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, " (master)")]
    public void A_call_from_another_player_runs_when_the_queue_delivers_it_and_names_its_sender(int masterID, string masterNote)
    {
        var transport = JoinOnlineRoom(localID: 1, masterID, 1, 2);
        AddViewObject("manager", 5, "m");

        transport.Events.RemoteCall(2, 5, "setScoreRPC", [2, 30]);
        // Unlike a local call, one from the network does not run until the queue has its turn.
        Assert.Empty(Journal);
        Host.Step();

        Assert.Equal([$"m:setScore 2 30 from 2{masterNote}"], Journal);
    }

    /// <summary>
    /// Each row holds sender, view, method, arguments and a piece of the warning, for a room of
    /// players 1 and 2 where this client is 1 and the only view is 5. Arguments are counted from 1
    /// and not converted: 2L is refused although its value would fit an int. A sender must be
    /// another member, so both the absent player 3 and this client's own ID are turned away.
    /// </summary>
    public static TheoryData<int, int, string?, object?[]?, string> CallsFromTheNetworkThatDoNotFit => new()
    {
        { 2, 5, "setScoreRPC", [2L, 30], "argument 1 is a Int64, not a 32-bit integer" },
        { 2, 5, "setScoreRPC", [2, "30"], "argument 2 is a String, not a 32-bit integer" },
        { 2, 5, "setScoreRPC", [null, 30], "argument 1 is null, not a 32-bit integer" },
        { 2, 5, "setScoreRPC", [2], "takes 2 argument(s), not 1" },
        { 2, 5, "notCallableRPC", [], "is not remote-callable" },
        { 2, 5, "startHoleRPC", null, "has no argument list" },
        { 2, 5, null, [], "names no method" },
        { 2, 9, "startHoleRPC", [], "there is no network view 9" },
        { 3, 5, "startHoleRPC", [], "player 3, who is not another player of the room" },
        { 1, 5, "startHoleRPC", [], "player 1, who is not another player of the room" },
    };

    [Theory]
    [MemberData(nameof(CallsFromTheNetworkThatDoNotFit))]
    public void A_call_from_the_network_that_does_not_fit_is_refused_with_a_log_line(int sender, int viewID, string? method, object?[]? args, string reason)
    {
        var transport = JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        AddViewObject("manager", 5, "m");

        transport.Events.RemoteCall(sender, viewID, method, args);
        Host.Step();

        Assert.Empty(Journal);
        var line = Assert.Single(Warnings);
        Assert.Contains("refused", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void A_long_or_broken_method_name_from_the_network_is_logged_cut_and_on_one_line()
    {
        var transport = JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        AddViewObject("manager", 5, "m");

        // The name is 509 characters long, so a line under 300 proves that it was cut, and the
        // missing line break that it was cleaned for the log.
        transport.Events.RemoteCall(2, 5, "evil\nline" + new string('x', 500), []);
        Host.Step();

        var line = Assert.Single(Warnings);
        Assert.DoesNotContain('\n', line);
        Assert.True(line.Length < 300);
    }

    [Fact]
    public void Views_without_an_ID_get_one_of_their_own_and_a_taken_ID_leaves_the_second_view_unreachable()
    {
        // An ID of 0 asks for a free one; the two views must get different IDs, neither of them 0.
        var first = AddViewObject("a", 0);
        var second = AddViewObject("b", 0);
        var clash = AddViewObject("c", 3);
        var taken = AddViewObject("d", 3);

        Assert.NotEqual(0, first.ViewID);
        Assert.NotEqual(first.ViewID, second.ViewID);
        // The first view to claim 3 keeps it. The second is still created, but only a warning
        // tells that calls will not find it.
        Assert.Same(clash, Client.FindView(3));
        Assert.Contains(Warnings, l => l.Contains("\"d\"") && l.Contains("remote calls cannot reach it"));
        Assert.NotNull(taken);
    }
}
