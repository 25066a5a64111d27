/*
 * Checks that ListPicker deals out indexes in rounds, each index once and the highest last, and
 * that selectIndex picks by position among the entries still free. A host is alive before any
 * picker is used, and a new host starts the same random picks again.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.core;

public sealed class ListPickerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static List<int> Pick(ListPicker picker, int times) =>
        Enumerable.Range(0, times).Select(_ => picker.pickRandomIndex()).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void Every_round_hands_out_each_index_once_and_the_last_entry_last(int count)
    {
        var picker = new ListPicker(count);
        var picks = Pick(picker, count * 40);
        foreach (var round in picks.Chunk(count))
        {
            Assert.Equal(Enumerable.Range(0, count), round.Order());
            Assert.Equal(count - 1, round[^1]);
        }
    }

    [Fact]
    public void The_entries_before_the_last_come_in_random_order()
    {
        // With three entries, 2 always closes the round, so only the orders 0,1 and 1,0 remain,
        // and forty rounds must show both.
        var rounds = Pick(new ListPicker(3), 3 * 40).Chunk(3).Select(r => (r[0], r[1])).ToHashSet();
        Assert.Equal([(0, 1), (1, 0)], rounds.Order());
    }

    [Fact]
    public void An_empty_list_gives_minus_1()
    {
        Assert.Equal([-1, -1], Pick(new ListPicker(0), 2));
    }

    [Fact]
    public void The_same_seed_gives_the_same_picks()
    {
        var first = Pick(new ListPicker(6), 30);
        // Must come after the first picks, since it restarts the random sequence.
        using var again = new HeadlessHost();
        Assert.Equal(first, Pick(new ListPicker(6), 30));
    }

    [Fact]
    public void selectIndex_counts_only_the_free_entries()
    {
        var picker = new ListPicker(4);
        Assert.Equal(1, picker.selectIndex(1));
        // Index 1 is taken, so the free entries are 0, 2, 3 and position 1 is now 2.
        Assert.Equal(2, picker.selectIndex(1));
        Assert.Equal(3, picker.selectIndex(1));
        Assert.Equal(-1, picker.selectIndex(1));
        Assert.Equal(-1, picker.selectIndex(-1));
        Assert.Equal(0, picker.selectIndex(0));
        Assert.Equal(-1, picker.selectIndex(0));

        picker.reset();
        Assert.Equal(3, picker.selectIndex(3));
    }
}
