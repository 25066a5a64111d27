/*
 * Drives the arcade HUD script through the static BaseGameManager calls and through its own
 * methods, then reads the time scale, texts and light. Hud builds the scene first, which already
 * stops game time until startGame is called.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.menus;

public sealed class ArcadeHudTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The time scale is reached through a static, so this world is made current before it is
        // reset, and disposed only afterwards.
        _host.World.MakeCurrent();
        Time.TimeScale = 1f;
        _host.Dispose();
    }

    [Fact]
    public void The_game_stands_still_until_it_starts_and_game_over_hides_the_texts_and_sets_the_light()
    {
        var (hud, text) = Hud(withLight: true);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(100, hud.getGold());
        // Further frames must not set time going by themselves.
        _host.Step(3);
        Assert.Equal(0f, Time.TimeScale);

        BaseGameManager.startGame();
        Assert.Equal(1f, Time.TimeScale);
        BaseGameManager.addPoints(42);
        BaseGameManager.nextRound(1);
        // The round passed in counts from zero: 1 is kept as round 2.
        Assert.Equal(2, hud.m_round);

        BaseGameManager.gameover(true);
        Assert.False(text.SceneObject.ActiveSelf);
        Assert.Equal(0.3f, _host.World.FindObjectOfType<Light>()!.Intensity);
        Assert.Equal("Victory!\n\nScore: 0042", hud.getResultGameString());
    }

    [Theory]
    [InlineData(42, "Score:  0042")]
    [InlineData(12345, "Score:  12345")]
    public void The_points_text_has_at_least_four_digits_and_never_cuts_any(int points, string shown)
    {
        var (hud, text) = Hud(withLight: false);
        hud.m_points = points;
        // The text follows m_points, set just above: 42 is padded to 0042, while 12345 keeps its
        // five digits.
        hud.setPointsGT(0);
        Assert.Equal(shown, text.Text);
        hud.setLightIntensity(0.5f); // no light in the scene: nothing happens
        hud.onGemCollect();          // no audio source: no sound, still the bonus
        // The gem's bonus is 100, so 42 becomes 142.
        Assert.Equal(points + 100, hud.m_points);
    }

    /// <summary>
    /// The script's fields are filled inside Build, before any frame runs. Without withLight the
    /// scene has no light at all.
    /// </summary>
    private (BaseGameScript Hud, GuiText Text) Hud(bool withLight)
    {
        BaseGameScript hud = null!;
        GuiText text = null!;
        _host.Build(w =>
        {
            if (withLight) w.CreateObject("Sun").AddComponent<Light>();
            text = w.CreateObject("Points").AddComponent<GuiText>();
            hud = w.CreateObject("Hud").AddComponent<BaseGameScript>();
            hud.scoreGT = text;
            hud.victoryLightIntensity = 0.3f;
        });
        return (hud, text);
    }
}
