/*
 * Runs the course check once over the game's real scene list and then judges its results, first
 * hole by hole and then over the whole course. The text the check writes is kept and added to the
 * loop's own failure messages, so a failing hole shows its table.
 */
namespace MiniGolf.Tests.tools;

/// <summary>The whole course through the check. It keeps every core busy, so it runs on its own, after the tests that run side by side.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WholeCourse
{
    public const string NAME = "Whole course";
}

[Collection(WholeCourse.NAME)]
public class WholeCourseCheckTests
{
    [Fact]
    public void Every_hole_of_the_course_passes_the_check_with_pars_from_the_human_limited_players_rounds()
    {
        var scenes = GameContent.loadSceneList();
        var output = new StringWriter();

        var results = CourseCheck.check(scenes, output);

        var table = output.ToString();
        Assert.Equal(Enumerable.Range(1, 18), results.Select(r => r.Index));
        foreach (var r in results)
        {
            Assert.True(r.Passed, $"hole {r.Index}: {r.Problem ?? string.Join("; ", r.HumanFaults.DefaultIfEmpty("not holed by the check player"))}\n{table}");
            var h = r.Human!;
            Assert.True(h.Holed > 0, $"hole {r.Index} was never holed by the human-limited player\n{table}");
            Assert.Empty(h.BadEndings);
            Assert.Empty(h.AcesFromTheAim);
            Assert.InRange(r.Par, 2, 5);
            // A median of 3 allows a par from 3 to 5.
            Assert.InRange(r.Par, h.Median, h.Median + 2);
        }
        // Eighteen pars of 2 to 5 could add up to anything from 36 to 90, so this holds the course
        // tighter than the loop does.
        Assert.InRange(results.Sum(r => r.Par), 50, 56);
        Assert.Contains("Course check passed.", table);
    }
}
