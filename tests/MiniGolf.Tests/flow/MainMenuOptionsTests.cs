/*
 * Exercises the main menu's toggles in both directions: a press must change label and stored
 * value, and values stored beforehand must show in the menu and take effect in the game. Stored
 * values are read with a default that differs from the expected one, so a key that was never
 * written fails the check.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.flow;

/// <summary>The options of the game's main menu: each toggle shows its stored state and switches it at once.</summary>
public class MainMenuOptionsTests
{
    [Theory]
    // toggle, settings key, label on a fresh device, label after a press, stored after the press
    [InlineData("PracticeToggle", "PRCSFEX", "Practice: On", "Practice: Off", 0)]
    [InlineData("AimToggle", "GolfXAxis", "Invert Aim: Off", "Invert Aim: On", 1)]
    [InlineData("MusicToggle", "Music", "Music: On", "Music: Off", 0)]
    public void A_toggle_shows_the_stored_state_and_a_press_switches_it_without_the_menu_delay(string toggle, string key, string fresh, string pressed, int stored)
    {
        using var g = new GameFlow();
        g.Host.Step(2);
        var path = "TheMainMenu/" + toggle;
        Assert.Equal(fresh, g.Text(path));

        g.Click(path);
        // 8 frames are 0.16 s: longer than the press look, yet far short of the one second other
        // menu buttons wait, so a delayed toggle would fail here.
        g.Host.Step(8); // the press look's 0.125 s
        Assert.Equal(pressed, g.Text(path));
        Assert.Equal(stored, g.Settings.GetInt(key, -1));

        g.Click(path);
        g.Host.Step(8);
        Assert.Equal(fresh, g.Text(path));
        // The second press must bring back the opposite value: 1 where the first press stored 0,
        // and 0 where it stored 1.
        Assert.Equal(1 - stored, g.Settings.GetInt(key, -1));
    }

    [Fact]
    public void The_stored_options_reach_the_game_practice_through_its_flag_aiming_on_the_ball_and_the_switch_on_the_volume()
    {
        using var g = new GameFlow(settings: s =>
        {
            s.SetInt("PRCSFEX", 0);
            s.SetInt("GolfXAxis", 1);
            s.SetInt("Music", 0);
        });
        g.Host.Step(2);
        Assert.Equal("Practice: Off", g.Text("TheMainMenu/PracticeToggle"));
        Assert.Equal("Invert Aim: On", g.Text("TheMainMenu/AimToggle"));
        Assert.Equal("Music: Off", g.Text("TheMainMenu/MusicToggle"));
        Assert.Equal(0f, g.Settings.GetFloat("AudioVolume", 1f));
        // The stored switch has to reach the playing audio source as well as the volume setting.
        Assert.Equal(0f, Music.K_AUDIO!.Volume);

        g.Click("TheMainMenu/PracticeToggle");
        g.Host.Step(8);
        Assert.True(Constants.getPracticeMode());
        g.Click("TheMainMenu/MusicToggle");
        g.Host.Step(8);
        Assert.Equal(1f, g.Settings.GetFloat("AudioVolume", 0f));
        Assert.Equal(1f, Music.K_AUDIO!.Volume);

        g.StartSinglePlay();
        // Checked only once hole 1 is loaded, because the ball belongs to the hole's scene and not
        // to the menu.
        Assert.Equal(1, g.Ball.m_invertedX);
    }
}
