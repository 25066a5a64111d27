/*
 * Plays holes through the course check and tests its verdicts, its printed table and the strokes
 * it keeps. Tests of sound holes call CourseCheck.check with hole indices and work on the results;
 * tests of failures go through CourseCheck.run with a parsed command line and read the exit code
 * and text. For faulty layouts, a test copies the content folder to a temporary one, adds its own
 * holes and scene list there, and points --content at it. The last test leaves the check aside and
 * measures CourseMap on started holes, using Survey and Flat.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using MiniGolf.Engine;

namespace MiniGolf.Tests.tools;

public class CourseCheckTests
{
    /// <summary>
    /// Covers the check twice over: first its results must agree with the table it prints, then its
    /// kept strokes are struck outside the check, so a pass cannot rest on the check's own word.
    /// </summary>
    [Fact]
    public void The_course_check_holes_the_layout_holes_within_the_stroke_limit_and_their_strokes_hole_the_ball_again_in_the_game()
    {
        var scenes = GameContent.loadSceneList();
        var output = new StringWriter();

        var results = CourseCheck.check(scenes, output, [2, 3, 4]);

        Assert.Equal([2, 3, 4], results.Select(r => r.Index));
        var table = output.ToString();
        foreach (var r in results)
        {
            Assert.True(r.Passed, $"hole {r.Index}: {r.Problem ?? "not holed"}\n{table}");
            // Holing out on the limit itself is not accepted: with a limit of 8, the strokes must
            // lie between 1 and 7.
            Assert.InRange(r.Strokes, 1, r.Limit - 1);
            Assert.Equal(r.Shots.Count, r.Strokes);
            // IsType also fails on null, so a hole without a human-limited result stops here,
            // before its figures are used in the pattern below.
            var h = Assert.IsType<HumanPlay>(r.Human);
            // Ties one table row to the result object, column by column: index, name, par, best,
            // median, holed of rounds, strokes. TeeShots stands on both sides of the last slash,
            // so the row matches only if all the tee shots ended properly. The (?m) lets ^ match
            // at the start of a row inside the table.
            Assert.Matches(new Regex($@"(?m)^\s*{r.Index}\s+{scenes[r.Index].Name}\s+{r.Par}\s+{h.Best}\s+{h.Median}\s+{h.Holed}/{h.Rounds.Count}\s+{r.Strokes}\s+holed.*tee shots {h.TeeShots}/{h.TeeShots} end properly"), table);
        }
        Assert.Equal([2, 2, 2], results.Select(r => r.Par));
        Assert.Contains("3 of 3 holes passed", table);
        Assert.Contains("Course check passed.", table);

        // the kept strokes, struck again in a fresh copy of the hole, drop the ball in: the hole controller
        // counts and stores them and shows the score card
        foreach (var r in results)
        {
            // The shots must be played in order in a single run, since each stroke starts from
            // where the one before left the ball.
            using var run = HoleRun.Open(scenes, r.Index);
            Assert.True(run.Start());
            foreach (var shot in r.Shots) run.Play(shot);
            Assert.True(run.Holed, $"hole {r.Index} replayed");
            Assert.Contains("SHOWSCORE", run.States);
            // The default of -1 keeps a missing entry from passing, because the strokes were shown
            // above to be at least 1.
            Assert.Equal(r.Strokes, run.World.Settings.GetInt("GolfTotalHole" + r.Index, -1));
        }
    }

    /// <summary>
    /// Guards against state shared between parallel tries: any leak from one world to another could
    /// change a shot, the number of tries or the printed text.
    /// </summary>
    [Fact]
    public void Holes_checked_side_by_side_come_out_as_when_checked_one_by_one()
    {
        var scenes = GameContent.loadSceneList();
        int[] holes = [2, 2, 2, 2]; // one short hole, four times at once
        var alone = new StringWriter();
        var together = new StringWriter();

        var oneByOne = CourseCheck.check(scenes, alone, holes, parallel: 1);
        var sideBySide = CourseCheck.check(scenes, together, holes, parallel: holes.Length);

        // Comparing the whole text also catches rows that come out interleaved or in order of
        // completion.
        Assert.Equal(alone.ToString(), together.ToString());
        Assert.Equal(holes, sideBySide.Select(r => r.Index));
        for (int i = 0; i < holes.Length; i++)
        {
            Assert.Equal(oneByOne[i].Shots, sideBySide[i].Shots);
            Assert.Equal(oneByOne[i].Tries, sideBySide[i].Tries);
        }
        // The four entries are the same hole, so the search must also arrive at the same shots
        // each time.
        Assert.All(sideBySide, r => Assert.Equal(sideBySide[0].Shots, r.Shots));
    }

    [Fact]
    public void A_scene_that_fails_to_load_is_reported_and_fails_the_check_while_the_other_holes_are_played()
    {
        // A new GUID for each run keeps tests running at the same time out of each other's folder,
        // and gives CopyFolder an empty target.
        var folder = Path.Combine(Path.GetTempPath(), "minigolf-check", Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(GameContent.folder, folder);
            File.WriteAllText(Path.Combine(folder, "Holes", "broken.json"), """{ "tiles": [ ".C.", ".x.", ".T." ] }""");
            var hole = File.ReadAllText(Path.Combine(folder, "Scenes", "hole02.json"));
            // The replacement relies on the exact spelling and spacing in hole02.json. If that
            // text changes, Replace alters nothing, the scene keeps the straight layout, and the
            // expected failure does not appear.
            File.WriteAllText(Path.Combine(folder, "Scenes", "broken.json"), hole.Replace("\"layout\": \"straight\"", "\"layout\": \"broken\""));
            // Positions in this list are the scene indices: golf_menu is 0, hole02 is 1 and broken
            // is 2. The menu is not counted as a hole, hence "1 of 2" below.
            File.WriteAllText(Path.Combine(folder, "Scenes", "scenes.json"), """{ "scenes": [ "golf_menu", "hole02", "broken" ] }""");
            var output = new StringWriter();

            int exit = CourseCheck.run(CommandLine.Parse(["check-course", "--content", folder]), output);

            var text = output.ToString();
            Assert.Equal(1, exit);
            Assert.Matches(new Regex(@"(?m)^\s*1\s+hole02\s+2\s+\d+\s+\d+\s+\d/\d\s+\d+\s+holed"), text);
            Assert.Matches(new Regex(@"(?m)^\s*2\s+broken\s+.*FAILED: failed to load: .*broken\.json.*unknown tile symbol 'x'"), text);
            Assert.Contains("1 of 2 holes passed", text);
            Assert.Contains("Course check FAILED.", text);
        }
        finally
        {
            // A folder that cannot be deleted for an I/O reason is left behind, so that cleanup
            // does not hide the test's outcome.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Layouts a course author could get wrong: a pit that keeps a ball that drops in, a block that shuts the tee off from the cup, a tee whose first aim (at the cup) faces a wall of blocks.</summary>
    [Fact]
    public void A_hole_that_traps_the_ball_or_cannot_be_holed_fails_the_check_saying_what_and_where()
    {
        var folder = Path.Combine(Path.GetTempPath(), "minigolf-check", Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(GameContent.folder, folder);
            // The rows of levels line up with those of tiles, so the single 0 sinks the corner
            // tile east of the tee below its neighbours at 1.
            File.WriteAllText(Path.Combine(folder, "Holes", "pit.json"), """{ "tiles": [ "C..", "...", "T.." ], "levels": [ "111", "111", "110" ] }""");
            File.WriteAllText(Path.Combine(folder, "Holes", "shut.json"), """{ "tiles": [ "C..", "###", "..T" ] }""");
            // The blocks leave the two eastern columns open, so the cup can be reached, but the
            // straight line from tee to cup is shut.
            File.WriteAllText(Path.Combine(folder, "Holes", "facing.json"), """{ "tiles": [ "C....", "###..", "T...." ] }""");
            var hole = File.ReadAllText(Path.Combine(folder, "Scenes", "hole02.json"));
            File.WriteAllText(Path.Combine(folder, "Scenes", "pit.json"), hole.Replace("\"layout\": \"straight\"", "\"layout\": \"pit\""));
            File.WriteAllText(Path.Combine(folder, "Scenes", "shut.json"), hole.Replace("\"layout\": \"straight\"", "\"layout\": \"shut\""));
            File.WriteAllText(Path.Combine(folder, "Scenes", "facing.json"), hole.Replace("\"layout\": \"straight\"", "\"layout\": \"facing\""));
            File.WriteAllText(Path.Combine(folder, "Scenes", "scenes.json"), """{ "scenes": [ "golf_menu", "pit", "shut", "facing" ] }""");
            var output = new StringWriter();

            int exit = CourseCheck.run(CommandLine.Parse(["check-course", "--content", folder]), output);

            var text = output.ToString();
            Assert.Equal(1, exit);
            Assert.Matches(new Regex(@"(?m)^\s*1\s+pit\s.*FAULTS"), text);
            // With tiles of 2 units, x counted from the west and z from the south, the sunken tile
            // covers x 4 to 6 and z 0 to 2. A rest at (4.x, 1.x) is therefore inside the pit.
            Assert.Matches(new Regex(@"(?m)^  hole 1 \(pit\): a tee shot at \d+° at [\d.]+ came to rest at \(4\.\d, [\d.]+, 1\.\d\), with no way to the cup$"), text);
            Assert.Contains("hole 2 (shut): the human-limited player never holed it within the limit of 8 in 4 rounds", text);
            // the tee a unit short of the blocks, the cup beyond them: the aim shows a wall, not the way
            Assert.Matches(new Regex(@"(?m)^\s*3\s+facing\s.*FAULTS"), text);
            Assert.Matches(new Regex(@"(?m)^  hole 3 \(facing\): the first aim faces a wall 0\.\d units from the tee \(it should show at least 2\.5 units of the way ahead\)$"), text);
            Assert.Contains("0 of 3 holes passed", text);
            Assert.Contains("Course check FAILED.", text);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_scene_index_past_the_scene_list_is_reported_and_fails_the_check()
    {
        var output = new StringWriter();
        // Indices start at 0, so the count itself is the first index past the end.
        int count = GameContent.loadSceneList().Count;

        int exit = CourseCheck.run(CommandLine.Parse(["check-course", count.ToString(System.Globalization.CultureInfo.InvariantCulture)]), output);

        Assert.Equal(1, exit);
        Assert.Contains($"FAILED: there is no scene {count} (the scene list has {count})", output.ToString());
    }

    [Fact]
    public void Distances_to_the_cup_follow_the_course_round_the_dogleg_and_the_pond_counts_as_water()
    {
        var scenes = GameContent.loadSceneList();
        using (var straight = HoleRun.Open(scenes, 2))
        {
            Assert.True(straight.Start());
            var (map, tee, cup) = Survey(straight);
            Assert.False(map.Clear(tee, cup), "the wall of blocks shuts the cup off from the tee");
            // through the gap at the east end of the blocks: longer than the straight line, shorter than a lap of the hole
            Assert.InRange(map.DistanceToCup(tee), Flat(tee, cup) + 0.5f, Flat(tee, cup) + 10f);
        }
        using (var dogleg = HoleRun.Open(scenes, 3))
        {
            Assert.True(dogleg.Start());
            var (map, tee, cup) = Survey(dogleg);
            Assert.False(map.Clear(tee, cup), "the corner's walls stand between the tee and the cup");
            // up the first leg and east along the second, round the inner corner (at least 24 units that
            // way), not across it (under 20)
            Assert.InRange(map.DistanceToCup(tee), 24f, 28f);
            var route = map.RouteFrom(tee);
            Assert.True(route.Count > 10);
            // The route need not end on the cup's centre: its last point may be off by the cup's
            // radius plus one and a half map cells.
            Assert.True(Flat(route[^1], cup) < CourseAssets.CUP_RADIUS + CourseMap.CELL * 1.5f);
            Assert.Contains(route, p => p.X < 7f && p.Z > 12f); // up the first leg to the corner
            Assert.DoesNotContain(route, p => p.X > 7f && p.Z < 12f); // never over the empty quarter inside the bend
        }
        using (var plateau = HoleRun.Open(scenes, 7))
        {
            Assert.True(plateau.Start());
            // Tile 3, counted from 0, spans x 6 to 8, so x = 7 is its middle; z = 11 is the middle
            // of a row spanning 10 to 12. The dry point below lies in the same row on tile 0.
            var (map, _, _) = Survey(plateau);
            // the pond: tiles 2, 3 and 5 of the third row from the north (a plank at 4), on tiles of 2 units
            Assert.True(map.IsWater(new Vector3(7f, 0f, 11f)));
            Assert.False(map.IsWater(new Vector3(1f, 0f, 11f)));
        }
    }

    /// <summary>
    /// Call it only after run.Start() has succeeded, as the callers assert: the cup and ball are
    /// taken as present, and the tee is simply where the ball lies at that moment.
    /// </summary>
    private static (CourseMap Map, Vector3 Tee, Vector3 Cup) Survey(HoleRun run)
    {
        var cup = run.Cup!.Transform.Position;
        return (CourseMap.Survey(run.World, run.Ball!.SceneObject, cup, CourseAssets.BALL_RADIUS), run.BallPosition, cup);
    }

    /// <summary>
    /// Leaves out height (Y), so that slopes and raised tiles do not add to the distance.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It also refuses to overwrite,
        // so the target must not already hold the same files.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
