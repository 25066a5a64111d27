/*
 * Runs the course's real scenes through HolePlayer, which takes a hole's index in the scene list:
 * 0 is the menu and 1 to 18 are the holes. The theory replays a fixed list of strokes on each hole
 * and compares the result with par and with the game's own score. The other tests check the scene
 * list and its layouts, the loose crates of hole 16, and the scene link and gravity of single
 * holes. Each player is held by a using, so its world is gone before the next hole in the same
 * test is loaded.
 */
using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf.Tests.course;

/// <summary>
/// The holes of the course played with fixed shots: each hole is loaded from its scene file as the
/// game loads it and played with the strokes listed for it (heading in degrees from north towards
/// east, and power, as the course check prints them), each fired through the ball's own fire; the ball
/// must drop in within par + 2.
/// </summary>
public class CourseHolesTests
{
    /// <summary>
    /// A row is the scene index, the layout's name, the par and the strokes. The strokes fit the
    /// present tiles, pieces and physics, so a change to any of these can send a ball off its line
    /// and call for new strokes. Their number need not match the par: hole 5 has par 3 and a single
    /// stroke.
    /// </summary>
    public static TheoryData<int, string, int, string> Holes => new()
    {
        { 1, "bend", 2, "326.9@1 165.3@0.16" },
        { 2, "straight", 2, "37.6@1" },
        { 3, "dogleg", 2, "328.9@1 101.6@0.65" },
        { 4, "bumpers", 2, "23@0.75 250.1@0.2" },
        { 5, "island", 3, "150@0.8" },
        { 6, "zigzag", 2, "53.2@1 48.6@0.5" },
        { 7, "plateau", 2, "351.2@1" },
        { 8, "hillside", 2, "4.8@1 292.8@0.25" },
        { 9, "windmill", 4, "60@0.938 313.4@0.8 12.7@0.3" },
        { 10, "terraces", 3, "344.6@1" },
        { 11, "canal", 4, "13.9@0.938 97.1@0.4" },
        { 12, "slider", 4, "354@0.5 281.4@1" },
        { 13, "moon", 3, "129.8@0.75 19.6@0.5" },
        { 14, "mirrors", 2, "348.8@0.75 36.2@0.2" },
        { 15, "fortress", 4, "323.2@0.75 354.9@0.3" },
        { 16, "crates", 2, "16.8@1 185.5@0.4" },
        { 17, "gauntlet", 5, "351.7@1 47.3@0.938" },
        { 18, "finale", 4, "86.9@1 241.9@0.25" },
    };

    private static List<Shot> Parse(string shots) =>
        shots.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s =>
        {
            var p = s.Split('@');
            return new Shot(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
        }).ToList();

    [Theory]
    [MemberData(nameof(Holes))]
    public void A_hole_played_with_its_fixed_shots_is_holed_within_two_over_par(int index, string layout, int par, string shots)
    {
        using var h = new HolePlayer(index);
        // Layout and par are checked before any stroke, so a reordered scene list fails here and
        // not as a puzzling miss.
        Assert.Equal(layout, h.World.FindObjectOfType<HoleLayout>()!.layout);
        Assert.Equal(par, h.Game.getPar());
        Assert.NotNull(h.World.FindObjectOfType<FlagCreator>()?.flagTemplate);

        var played = Parse(shots);
        int strokes = h.PlayAll(played);

        Assert.True(h.Holed, $"hole {index} ({layout}) is not holed after {strokes} strokes ({string.Join(", ", played)}); the ball is at {h.BallObject.Transform.Position}");
        // With par 2 this allows 1 to 4 strokes; the lower bound rejects a hole that counts as
        // done without a stroke.
        Assert.InRange(strokes, 1, par + 2);
        Assert.Equal(strokes, h.Game.getTotalScoreAtHole(index));
    }

    [Fact]
    public void The_course_list_has_eighteen_holes_after_the_menu_each_with_a_par_of_two_to_five_and_a_layout_that_says_its_idea()
    {
        var list = GameContent.loadSceneList();
        Assert.Equal("golf_menu", list[0].Name);
        for (int i = 1; i <= 18; i++) Assert.Equal($"hole{i:00}", list[i].Name);
        var layouts = new HashSet<string>();
        for (int i = 1; i <= 18; i++)
        {
            using var h = new HolePlayer(i);
            Assert.InRange(h.Game.getPar(), 2, 5);
            var layout = h.World.FindObjectOfType<HoleLayout>()!;
            // Add returns false for a name already in the set, so a shared layout is reported at
            // the later of the two holes.
            Assert.True(layouts.Add(layout.layout), $"hole {i} repeats the layout {layout.layout}");
            Assert.False(string.IsNullOrWhiteSpace(layout.description), $"hole {i}'s layout {layout.layout} has no description");
        }
    }

    [Fact]
    public void The_loading_yards_crates_stand_still_until_the_ball_knocks_one_aside()
    {
        using var h = new HolePlayer(16);
        Assert.Equal("crates", h.World.FindObjectOfType<HoleLayout>()!.layout);
        // Each rigidbody other than the ball's counts as a crate, so another loose body placed on
        // this hole would have to stand still too.
        var crates = h.World.FindObjectsOfType<Rigidbody>().Where(b => b.SceneObject != h.BallObject).Select(b => b.SceneObject).ToList();
        Assert.True(crates.Count >= 4, $"{crates.Count} loose crates");
        var before = crates.Select(c => c.Transform.Position).ToList();
        // No shot has been fired yet, so whatever moves during these 100 steps moves by itself.
        h.Step(100);
        Assert.All(crates.Zip(before), c => Assert.True(System.Numerics.Vector3.Distance(c.First.Transform.Position, c.Second) < 0.01f, $"{c.First.Name} drifts on its own"));

        var ball = h.BallObject.Transform.Position;
        // The nearest crate is the target because no other crate is closer to the ball to take the
        // hit first.
        var target = crates.MinBy(c => System.Numerics.Vector3.Distance(c.Transform.Position, ball))!;
        var from = target.Transform.Position;
        h.Play(new Shot(Shot.HeadingOf(from - ball), 0.6f));

        var moved = System.Numerics.Vector3.Distance(target.Transform.Position, from);
        Assert.True(moved > 0.2f, $"the crate struck moved {moved:0.00} units");
        Assert.True(target.Transform.Position.Y > 0f, $"the crate struck left the course: {target.Transform.Position}");
    }

    [Fact]
    public void Hole_nine_goes_on_through_the_between_holes_scene_and_the_moon_hole_has_low_gravity()
    {
        // Physics.Gravity is static and names no world, so the blocks end one hole before the next
        // is loaded. Scene 19 comes right after the last hole, 18.
        using (var nine = new HolePlayer(9))
            Assert.Equal(19, nine.World.FindObjectOfType<TransitionScript>()!.sceneIndex);
        using (var moon = new HolePlayer(13))
        {
            moon.Step(2);
            Assert.True(Physics.Gravity.Y > -40f && Physics.Gravity.Y < 0f, $"gravity on the moon hole is {Physics.Gravity}");
        }
        // Loaded after the moon hole, this one shows that low gravity does not carry over to the
        // next world.
        using var other = new HolePlayer(12);
        other.Step(2);
        Assert.Equal(-79f, Physics.Gravity.Y);
    }
}
