/*
 * Drives a SignalRClientChannel without a server or network. The channel calls the fake Client,
 * whose writes go through the CoalescingWriter under test, then a FlushCounter, into an in-memory
 * pipe. Setting Busy keeps a message unfinished, so that later ones pile up in the channel;
 * completing it lets them go. The tests then compare the order of messages sent, the flushes that
 * reached the pipe and whether the connection was aborted.
 */
using System.IO.Pipelines;
using System.Security.Claims;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging.Abstractions;
using MiniGolf.Contract;
using MiniGolf.Server.Hosting;

namespace MiniGolf.Server.Tests;

/// <summary>
/// How the service hands its messages to one connection: in order, messages that queued up behind a
/// busy connection in one flush, a client that falls too far behind cut off, the reason for closing last.
/// The connection here writes each message as one byte, as the hub's protocol would write it, and can
/// be made to hold a message as a connection with a full buffer does.
/// </summary>
public class ClientChannelTests
{
    /// <summary>
    /// Supplies what a hub context must have; of it all, the tests look only at the abort, which
    /// here does no more than cancel a token.
    /// </summary>
    private sealed class Connection : HubCallerContext
    {
        private readonly CancellationTokenSource _aborted = new();
        public override string ConnectionId => "test";
        public override string? UserIdentifier => null;
        public override ClaimsPrincipal? User => null;
        public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();
        public override IFeatureCollection Features { get; } = new FeatureCollection();
        public override CancellationToken ConnectionAborted => _aborted.Token;
        public override void Abort() => _aborted.Cancel();
        public bool IsAborted => _aborted.IsCancellationRequested;
    }

    /// <summary>The client end: what it was sent, in order, and how many flushes reached the wire.</summary>
    private sealed class Client(PipeWriter output) : IRoomClient
    {
        public List<string> Sent { get; } = [];
        /// <summary>
        /// While set, a write is recorded and flushed, but its task stays unfinished until this
        /// completes. Each write reads the field once, so setting it back to null frees later
        /// messages and not the one already held.
        /// </summary>
        public TaskCompletionSource? Busy;

        private Task Write(string what)
        {
            // Sends may run on pool threads while the test reads the list, so both sides take this
            // lock.
            lock (Sent) Sent.Add(what);
            output.GetSpan(1)[0] = (byte)'m';
            output.Advance(1);
            var flushed = output.FlushAsync().AsTask();
            // ContinueWith yields a task within a task; Unwrap makes the result finish only when
            // the hold has ended and the flush is done too.
            return Busy is { } busy ? busy.Task.ContinueWith(_ => flushed, TaskScheduler.Default).Unwrap() : flushed;
        }

        public Task Welcome() => Write("welcome");
        public Task JoinedRoom(RoomState room) => Write($"joined {room.Name}");
        public Task RandomJoinFailed() => Write("random join failed");
        public Task CreateRoomFailed() => Write("create failed");
        public Task PlayerEntered(int playerID) => Write($"entered {playerID}");
        public Task PlayerLeft(int playerID) => Write($"left {playerID}");
        public Task MasterClientChanged(int playerID) => Write($"master {playerID}");
        public Task RoomSceneChanged(int sceneIndex) => Write($"scene {sceneIndex}");
        public Task RemoteCall(RemoteCall call) => Write($"{call.MethodName} {string.Join(",", call.Args)} from {call.SenderID}");
        public Task Refused(string reason) => Write($"refused {reason}");
        public Task Closing(string reason) => Write($"closing {reason}");
    }

    /// <summary>Counts the flushes that get past the coalescing writer.</summary>
    private sealed class FlushCounter(PipeWriter inner) : PipeWriter
    {
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Flushes;
        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
        {
            Interlocked.Increment(ref Flushes);
            return inner.FlushAsync(cancellationToken);
        }
        public override void Advance(int bytes) => inner.Advance(bytes);
        public override Memory<byte> GetMemory(int sizeHint = 0) => inner.GetMemory(sizeHint);
        public override Span<byte> GetSpan(int sizeHint = 0) => inner.GetSpan(sizeHint);
        public override void CancelPendingFlush() => inner.CancelPendingFlush();
        public override void Complete(Exception? exception = null) => inner.Complete(exception);
    }

    /// <summary>
    /// A threshold of 0 means the pipe never pauses its writer, so unread bytes hold nothing up and
    /// Busy alone decides when the connection is blocked.
    /// </summary>
    private readonly Pipe _wire = new(new PipeOptions(pauseWriterThreshold: 0));
    private readonly FlushCounter _flushes;
    private readonly CoalescingWriter _writer;
    private readonly Client _client;
    private readonly Connection _connection = new();

    public ClientChannelTests()
    {
        // The counter sits below the coalescing writer, so it sees only the flushes let through
        // and not those the client asks for.
        _flushes = new FlushCounter(_wire.Writer);
        _writer = new CoalescingWriter(_flushes);
        _client = new Client(_writer);
    }

    /// <summary>
    /// The channel must get the same writer the client writes to, or its batching would not affect
    /// the client's flushes.
    /// </summary>
    private SignalRClientChannel Channel(int capacity = 64, bool sendOnPool = false) =>
        new(_client, _connection, _writer, capacity, sendOnPool, NullLogger.Instance);

    /// <summary>
    /// Returns a copy taken under the lock, so that a send during an assertion cannot change it.
    /// </summary>
    private string[] Sent()
    {
        lock (_client.Sent) return [.. _client.Sent];
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Messages_queued_behind_a_busy_connection_go_out_in_order_with_one_flush(bool sendOnPool)
    {
        var channel = Channel(sendOnPool: sendOnPool);
        channel.Welcome();
        await Eventually.Until(() => Sent().Length == 1, "the first message handed over");
        Assert.Equal(1, _flushes.Flushes); // a lone message is flushed at once

        // The option keeps SetResult from running the channel's waiting work on the test's own
        // thread.
        var busy = _client.Busy = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        channel.PlayerEntered(2);
        await Eventually.Until(() => Sent().Length == 2, "the message the connection holds");
        // Only "entered 2" stays held, through the local variable; everything queued from here on
        // completes without waiting.
        _client.Busy = null;
        for (int i = 0; i < 40; i++) channel.RemoteCall(2, 1, "moveRPC", [i]);
        channel.MasterClientChanged(2);
        // Taken before the release, so the difference below counts only the flushes of the queued
        // messages.
        var flushesBefore = _flushes.Flushes;

        Assert.Equal(2, Sent().Length); // nothing overtakes the held message
        busy.SetResult();
        await Eventually.Until(() => Sent().Length == 43, "everything queued");
        Assert.Equal(["welcome", "entered 2", .. Enumerable.Range(0, 40).Select(i => $"moveRPC {i} from 2"), "master 2"], Sent());
        Assert.Equal(1, _flushes.Flushes - flushesBefore); // the 41 queued messages: one flush, not 41
        // One byte per message: welcome, the held one, 40 moves and the change of master make 43.
        Assert.Equal(43, _wire.Reader.TryRead(out var read) ? read.Buffer.Length : 0); // and every byte reached the wire
    }

    [Fact]
    public async Task A_client_that_falls_too_far_behind_is_cut_off_and_sent_nothing_more()
    {
        var channel = Channel(capacity: 16);
        var busy = _client.Busy = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        channel.Welcome();
        // The welcome is held by the connection and 16 more fit the capacity of 16; player 99 is
        // then one too many.
        for (int i = 0; i < 16; i++) channel.PlayerEntered(i);
        Assert.False(_connection.IsAborted);

        channel.PlayerEntered(99);

        Assert.True(_connection.IsAborted);
        _client.Busy = null;
        busy.SetResult();
        // That nothing is sent cannot be waited for, so this leaves time for a wrong send to show.
        // The 16 queued messages must be dropped as well, not just the one that overflowed.
        await Task.Delay(100);
        Assert.Equal(["welcome"], Sent());
    }

    [Fact]
    public async Task The_reason_for_closing_goes_after_everything_queued_then_the_connection_ends()
    {
        var channel = Channel();
        var busy = _client.Busy = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        channel.JoinedRoom(new RoomState("room-1", 2, true, true, [1], 1, 1, -1));
        channel.RoomSceneChanged(3);
        channel.Close("too many messages");
        // Comes after Close, so it must not appear below: the reason for closing is the last thing
        // sent.
        channel.Refused("late");
        _client.Busy = null;
        busy.SetResult();

        // The abort follows the closing message, so once it is seen the list of sent messages is
        // complete.
        await Eventually.Until(() => _connection.IsAborted, "the connection ended after its grace");
        Assert.Equal(["joined room-1", "scene 3", "closing too many messages"], Sent());
    }
}
