using MiniGolf.Engine;
using MiniGolf.Tests.flow;

namespace MiniGolf.Tests.records;

/// <summary>
/// Personal records in the game as shipped, with a data folder on disk as the binary has: a hole played
/// from the main menu with real strokes (the ball then dropped in as the cup's trigger drops it), the
/// start screen's "Best", the score card's "New best!", and the records file across runs of the game.
/// </summary>
public sealed class PersonalRecordsFlowTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("minigolf-records-").FullName;

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    private string RecordsFile => Path.Combine(m_data, "profiles", "default", PersonalRecords.FILE_NAME);

    /// <summary>One run of the game: hole 1 from the main menu in <paramref name="strokes"/> strokes; the start screen's best text before it and the score card's text after.</summary>
    private (string best, string newBest, IReadOnlyList<string> problems) PlayHoleOne(int strokes)
    {
        using var g = new GameFlow(course: ["hole01"], args: ["--no-ads"], dataFolder: m_data);
        g.StartSinglePlay();
        g.Host.Step(2);
        string best = g.Text("InitScreen/BestText");
        g.Click("InitScreen/StartButton");
        for (int s = 0; s < strokes; s++)
        {
            g.WaitForAim();
            // away from the cup, so a stroke never drops in by luck: the cup's drop comes after the last
            g.Ball.Transform.Rotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI);
            g.Stroke(1);
            Assert.True(g.Host.StepUntil(() => g.Ball.getMode() is BallMode.AIM or BallMode.WIN, 1500), $"stroke {s + 1} never ended: {g.Ball.getMode()}");
            Assert.False(g.Ball.hasWon(), $"a soft stroke {s + 1} dropped in");
        }
        g.Ball.victory();
        g.Settle();
        Assert.Equal(strokes, g.StoredStrokes(1));
        return (best, g.Text("ScoreCard/NewBest"), g.Problems.ToList());
    }

    [Fact]
    public void A_record_is_shown_before_the_hole_beaten_with_New_best_and_kept_across_runs_while_a_worse_round_keeps_it()
    {
        var first = PlayHoleOne(3);
        Assert.Equal("", first.best);
        Assert.Equal("", first.newBest); // the first result is the record, not a beaten one
        Assert.True(File.Exists(RecordsFile));

        var worse = PlayHoleOne(4);
        Assert.Equal("Best: 3", worse.best);
        Assert.Equal("", worse.newBest);

        var better = PlayHoleOne(2);
        Assert.Equal("Best: 3", better.best);
        Assert.Equal("New best!  New course best!", better.newBest); // a course of one hole: its round is the course

        var after = PlayHoleOne(2); // equal is not better
        Assert.Equal("Best: 2", after.best);
        Assert.Equal("", after.newBest);
        Assert.Empty(first.problems.Concat(worse.problems).Concat(better.problems).Concat(after.problems));
    }

    [Fact]
    public void A_damaged_records_file_is_kept_aside_and_the_records_start_again_without_touching_the_settings()
    {
        PlayHoleOne(3);
        var settings = Path.Combine(m_data, "profiles", "default", SettingsProfile.SettingsFileName);
        File.WriteAllText(RecordsFile, "{ \"format\": 1, \"values\": { \"best_hole.hole01\": ");

        var run = PlayHoleOne(4);

        Assert.Equal("", run.best);
        var aside = Directory.GetFiles(Path.GetDirectoryName(RecordsFile)!, PersonalRecords.FILE_NAME + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal("{ \"format\": 1, \"values\": { \"best_hole.hole01\": ", File.ReadAllText(aside[0]));
        Assert.Contains(run.problems, p => p.Contains("records file") && p.Contains("damaged"));
        Assert.Contains("\"best_hole.hole01\"", File.ReadAllText(RecordsFile));
        Assert.Contains("\"kind\": \"int\",\n      \"value\": 4", File.ReadAllText(RecordsFile).Replace("\r\n", "\n"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(settings)!, SettingsProfile.SettingsFileName + ".damaged-*"));
        Assert.Contains("\"GolfTotalPar1\"", File.ReadAllText(settings));
    }
}
