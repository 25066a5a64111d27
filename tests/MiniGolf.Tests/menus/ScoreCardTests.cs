/*
 * Checks the score card: the term and sound for a result, the button to the next hole, and the
 * grid of holes with its totals. The first two tests call a bare ScoreState. The others finish a
 * hole on HoleWithScreens, by victory or by the stroke limit, and read the card's texts, sound
 * source and load requests.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.menus;

public class ScoreCardTests
{
    [Theory]
    [InlineData(1, 1, "Hole in one")]
    [InlineData(3, 1, "Hole in one")]
    [InlineData(5, 1, "Hole in one")]
    [InlineData(5, 2, "Albatross")]
    [InlineData(5, 3, "Eagle")]
    [InlineData(4, 3, "Birdie")]
    [InlineData(3, 3, "Par")]
    [InlineData(3, 4, "Boogey")]
    [InlineData(3, 5, "Double Boogey")]
    [InlineData(3, 6, "Triple Boogey")]
    [InlineData(3, 7, "Quadruple Boogey")]
    [InlineData(3, 8, "Big Eight!")]
    [InlineData(2, 8, "Big Eight!")] // the stroke limit on a par-2 hole
    [InlineData(2, 7, "Big Eight!")]
    [InlineData(6, 2, "")]
    public void The_term_of_a_hole_follows_strokes_against_par(int par, int strokes, string term)
    {
        var card = new ScoreState();
        // The second argument is strokes minus par, so 2 on a par 5 gives -3, "Albatross". A
        // single stroke wins over the difference, five or more over par gives "Big Eight!" even
        // with 7 strokes, and 4 under has no term.
        Assert.Equal(term, card.getTermString(strokes, strokes - par));
    }

    [Fact]
    public void Term_sounds_follow_the_same_lists_the_worst_standing_for_anything_past_it_over_par_and_none_past_it_under()
    {
        var one = new AudioClip("one", new float[10]);
        var par = new AudioClip("par", new float[10]);
        var birdie = new AudioClip("birdie", new float[10]);
        // Index 0 of strokeACs is par and index 0 of negStrokesAC is one under. With one entry
        // each, +1 falls back to the last clip over par, while -2 finds none and gives null.
        var card = new ScoreState { holeInOneAC = one, strokeACs = [par], negStrokesAC = [birdie] };
        Assert.Same(one, card.getTermClip(1, -2));
        Assert.Same(par, card.getTermClip(4, 0));
        Assert.Same(birdie, card.getTermClip(3, -1));
        Assert.Same(par, card.getTermClip(5, 1));
        Assert.Null(card.getTermClip(2, -2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holing_out_shows_the_term_and_the_next_hole_button_once_everyone_has_finished(bool offline)
    {
        using var h = new HoleWithScreens(offline: offline, par: 4);
        var card = h.Screen<ScoreState>();
        // Long enough to be still playing after Settle. The test of the single sound uses 441
        // samples, so that ten frames outlast it.
        var clip = new AudioClip("birdie", new float[44100]);
        card.negStrokesAC = [clip];
        h.Hole.StartPlaying();
        h.Hole.Game.currentNumberOfStrokes = 3;
        h.Hole.Ball.victory();
        GameManager.enterState("SHOWSCORE"); // the cup's own announcement
        h.Settle();

        Assert.True(h.Shown(card));
        Assert.Equal("Birdie", h.Text("ScoreCard/Result"));
        Assert.Equal("3", h.Text("ScoreCard/Total"));
        Assert.True(card.GetComponent<AudioSource>()!.IsPlaying);
        // Alone in the room nobody is left to wait for, so the button is there at once. Online the
        // waiting text stands in its place until everyone has finished.
        Assert.Equal(offline, h.World.Find("ScoreCard/NextButton") is not null);
        Assert.Equal(!offline, h.World.Find("ScoreCard/Waiting") is not null);
        Assert.Equal(!offline, h.World.Find("ScoreCard/OpponentTotal") is not null);

        GolfManager.everyoneFinishedHole();
        Assert.NotNull(h.World.Find("ScoreCard/NextButton"));
        Assert.Null(h.World.Find("ScoreCard/Waiting"));

        h.Click("ScoreCard/NextButton");
        // One request only, for scene 2 after hole 1, made by the local player.
        Assert.Equal([(2, HoleWithScreens.Me)], h.Hole.LoadRequests);
    }

    [Fact]
    public void The_term_sound_plays_once_per_hole_scene()
    {
        using var h = new HoleWithScreens();
        var card = h.Screen<ScoreState>();
        var clip = new AudioClip("big eight", new float[441]);
        // Eight strokes on par 4 are 4 over, so the clip sits at index 4. The empty places before
        // it would leave the card silent if the index were off.
        card.strokeACs = [null, null, null, null, clip];
        h.Hole.StartPlaying();
        h.Hole.Game.currentNumberOfStrokes = 8;
        // Ends the hole through the stroke limit, without the ball being holed.
        h.Hole.Game.onStrokeEnd();
        Assert.True(card.m_oneTime);
        var source = card.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        h.Host.Step(10); // the short clip is over
        Assert.False(source.IsPlaying);

        // Showing the score again must not replay the sound: m_oneTime was set the first time.
        GameManager.enterState("SHOWSCORE");
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void On_the_fourth_hole_the_grid_shows_holes_one_to_four_and_leaves_the_rest_empty()
    {
        using var h = new HoleWithScreens(sceneIndex: 4, par: 5, settings: s =>
        {
            // Holes 5 and 6 are stored as well, so their empty cells below prove that the grid
            // stops at the current hole. Hole 4 is stored as 5 strokes on par 3 and must show the
            // new 2 on par 5.
            for (int n = 1; n <= 6; n++)
            {
                s.SetInt("GolfTotalHole" + n, n + 1);
                s.SetInt("GolfTotalPar" + n, 3);
            }
        });
        h.Hole.StartPlaying();
        h.Hole.Game.currentNumberOfStrokes = 2;
        h.Hole.Ball.victory();
        h.Settle();

        Assert.Equal(["2", "3", "4", "2"], [.. Enumerable.Range(1, 4).Select(n => h.Text($"Hole{n:00}gt"))]);
        Assert.Equal(["3", "3", "3", "5"], [.. Enumerable.Range(1, 4).Select(n => h.Text($"Par{n:00}"))]);
        // Range takes a start and a count, so this covers holes 5 to 18.
        Assert.All(Enumerable.Range(5, 14), n => Assert.Equal("", h.Text($"Hole{n:00}gt")));
        Assert.All(Enumerable.Range(5, 14), n => Assert.Equal("", h.Text($"Par{n:00}")));
        // 2 + 3 + 4 + 2 = 11, without the stored holes 5 and 6.
        Assert.Equal("11", h.Text("ScoreCard/Total"));
        Assert.Equal("Albatross", h.Text("ScoreCard/Result"));
    }
}
