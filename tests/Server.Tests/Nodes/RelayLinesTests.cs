/*
 * Checks the text form of a relayed call without a server or Redis: RelayLines.Tail and
 * RelayLines.Message write it, RelayLines.TryRead reads it back. One test round-trips calls with
 * extreme values, the other feeds lines that are almost right and must be turned down.
 */
using System.Text;
using MiniGolf.Server.Redis;

namespace MiniGolf.Server.Tests.Nodes;

/// <summary>A relayed call's lines, as written by the sender's node and read by the receiver's.</summary>
public class RelayLinesTests
{
    /// <summary>
    /// No arguments, the ends of the int range, and a 64-character name with eight arguments.
    /// </summary>
    public static TheoryData<int, string, int[]> Calls => new()
    {
        { 0, "startHoleRPC", [] },
        { 7, "pingRPC", [int.MinValue, -1, 0, int.MaxValue] },
        { int.MaxValue, "m" + new string('_', 63), [1, 2, 3, 4, 5, 6, 7, 8] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Every_player_of_a_shard_gets_its_own_line_of_one_message_with_the_call_unchanged(int viewID, string methodName, int[] args)
    {
        // The second session is above int.MaxValue, so it survives only if session numbers are
        // read as long.
        byte[][] sessions = ["1"u8.ToArray(), "9000000000"u8.ToArray()];
        var message = RelayLines.Message(RelayLines.Tail(new byte[RelayLines.MostTail], long.MaxValue, 3, viewID, methodName, args), sessions);

        var lines = Encoding.ASCII.GetString(message).Split('\n');
        // Two sessions must split into exactly two parts: a newline between the lines and none
        // after the last.
        Assert.Equal(2, lines.Length);
        foreach (var (line, session) in lines.Zip(new[] { 1L, 9_000_000_000L }))
        {
            Assert.True(RelayLines.TryRead(Encoding.ASCII.GetBytes(line), out var id, out var room, out var sender, out var view, out var name, out var read));
            Assert.Equal((session, long.MaxValue, 3, viewID, methodName), (id, room, sender, view, name));
            Assert.Equal(args, read);
        }
    }

    /// <summary>
    /// A whole call has seven tab-separated fields, session first and arguments last. Six or eight
    /// fields fail, as do an empty name, an empty argument (1,,2), a session that is no number and
    /// an argument too big for int (99999999999).
    /// </summary>
    [Theory]
    [InlineData("5\tjoined\troom-1\t2\t1\t1\t1,2\t1\t2\t-1\t7\t1=a/0/5")] // the store's own events are read as text
    [InlineData("5\tcall\t2\t1\tpingRPC\t1,2")]
    [InlineData("5\trelay\t7\t2\t1\tpingRPC")] // a field short
    [InlineData("5\trelay\t7\t2\t1\tpingRPC\t1,2\textra")]
    [InlineData("5\trelay\t7\t2\t1\tpingRPC\t1,,2")]
    [InlineData("5\trelay\t7\t2\t1\tpingRPC\t99999999999")]
    [InlineData("x\trelay\t7\t2\t1\tpingRPC\t1")]
    [InlineData("5\trelay\t7\t2\t1\t\t1")]
    public void A_line_that_is_not_a_whole_relayed_call_is_not_read_as_one(string line) =>
        Assert.False(RelayLines.TryRead(Encoding.UTF8.GetBytes(line), out _, out _, out _, out _, out _, out _));
}
