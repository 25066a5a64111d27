using MiniGolf.Engine;

namespace MiniGolf.Tests.records;

/// <summary>The course record: only a whole round, played from the first hole to the last, below the record sets it.</summary>
public class PersonalRecordsTests
{
    private static PersonalRecords Records(out HeadlessHost host)
    {
        host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), Log = new MemoryLog() });
        host.World.MakeCurrent();
        return PersonalRecords.Current;
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, true, 40, true)]
    [InlineData(new[] { 1, 3 }, true, 40, false)] // a hole left out of the round
    [InlineData(new[] { 2, 3 }, false, 40, false)] // a game started after the first hole
    [InlineData(new[] { 1, 2, 3 }, true, 45, false)] // not below the record
    public void The_course_record_needs_a_whole_round_below_the_record(int[] holes, bool fromTheFirstHole, int total, bool beaten)
    {
        var records = Records(out var host);
        using (host)
        {
            records.startRound();
            foreach (var h in new[] { 1, 2, 3 }) records.holeFinished(h, "hole0" + h, 3, holed: true);
            Assert.False(records.courseFinished(3, 45)); // the first whole round sets the record, beating nothing
            Assert.Equal(45, records.bestCourse());

            if (fromTheFirstHole) records.startRound();
            foreach (var h in holes) records.holeFinished(h, "hole0" + h, 3, holed: true);
            Assert.Equal(beaten, records.courseFinished(3, total));
            Assert.Equal(beaten ? total : 45, records.bestCourse());
        }
    }

    [Fact]
    public void A_hole_given_up_or_ended_at_the_stroke_limit_sets_no_record()
    {
        var records = Records(out var host);
        using (host)
        {
            var outcome = records.holeFinished(1, "hole01", 8, holed: false);
            Assert.False(outcome.beaten);
            Assert.Null(records.bestForHole("hole01"));
            Assert.Equal("", PersonalRecords.bestText(records.bestForHole("hole01")));
            records.holeFinished(1, "hole01", 5, holed: true);
            Assert.Equal("Best: 5", PersonalRecords.bestText(records.bestForHole("hole01")));
        }
    }
}
