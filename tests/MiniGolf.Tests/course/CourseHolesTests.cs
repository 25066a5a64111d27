using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf.Tests.course;

/// <summary>
/// The holes of the course played with fixed shots: each hole is loaded from its scene file as the
/// game loads it and played with the strokes listed for it (heading in degrees from north towards
/// east, and power), each fired through the ball's own fire; the ball must drop in within par + 2.
/// </summary>
public class CourseHolesTests
{
    public static TheoryData<int, string, int, string> Holes => new()
    {
        { 5, "bumpers", 3, "9@0.55 -106@0.08" },
        { 6, "zigzag", 3, "45@0.55 128@0.18 48@0.8" },
        { 7, "terraces", 4, "-6@0.22 2@0.8 -118@0.06" },
        { 8, "island", 4, "61.6@0.2 332.2@0.15" },
        { 9, "windmill", 4, "-9@0.15 16@0.8 87@0.06" },
        { 10, "mirrors", 4, "21@0.3 112@0.18 152@0.4" },
        { 11, "slider", 4, "4.2@0.19 221.6@0.9 308.1@0.108" },
        { 12, "hillside", 4, "-6@0.22 20@0.04 2@0.55" },
        { 13, "moon", 4, "9.8@0.24 244.7@0.891 293.8@0.95" },
        { 14, "crates", 4, "16.8@0.8 46.5@0.938 165.3@0.08" },
        { 15, "canal", 4, "10.7@0.315 66.3@0.57" },
        { 16, "fortress", 4, "-38@0.22 99@0.04 -14@0.8 -37@0.18" },
        { 17, "gauntlet", 4, "7.3@0.64 52.5@1 210.8@0.8" },
        { 18, "finale", 4, "0@0.8 72@0.22 174@0.22" },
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
        Assert.Equal(layout, h.World.FindObjectOfType<HoleLayout>()!.layout);
        Assert.Equal(par, h.Game.getPar());
        Assert.NotNull(h.World.FindObjectOfType<FlagCreator>()?.flagTemplate);

        var played = Parse(shots);
        int strokes = h.PlayAll(played);

        Assert.True(h.Holed, $"hole {index} ({layout}) is not holed after {strokes} strokes ({string.Join(", ", played)}); the ball is at {h.BallObject.Transform.Position}");
        Assert.InRange(strokes, 1, par + 2);
        Assert.Equal(strokes, h.Game.getTotalScoreAtHole(index));
    }

    [Fact]
    public void The_course_list_has_eighteen_holes_after_the_menu_each_with_a_par_of_two_to_five()
    {
        var list = GameContent.loadSceneList();
        Assert.Equal("golf_menu", list[0].Name);
        for (int i = 1; i <= 18; i++) Assert.Equal($"hole{i:00}", list[i].Name);
        for (int i = 2; i <= 18; i++)
        {
            using var h = new HolePlayer(i);
            Assert.InRange(h.Game.getPar(), 2, 5);
        }
    }

    [Fact]
    public void Hole_nine_goes_on_through_the_between_holes_scene_and_the_moon_hole_has_low_gravity()
    {
        using (var nine = new HolePlayer(9))
            Assert.Equal(19, nine.World.FindObjectOfType<TransitionScript>()!.sceneIndex);
        using (var moon = new HolePlayer(13))
        {
            moon.Host.Step(2);
            Assert.True(Physics.Gravity.Y > -40f && Physics.Gravity.Y < 0f, $"gravity on the moon hole is {Physics.Gravity}");
        }
        using var other = new HolePlayer(12);
        other.Host.Step(2);
        Assert.Equal(-79f, Physics.Gravity.Y);
    }
}
