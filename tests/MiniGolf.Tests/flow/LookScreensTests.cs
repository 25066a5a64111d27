/*
 * Checks texts, pictures and visibility on the game's screens after scripted clicks and button
 * commands. Three tests run the whole game through GameFlow, while the last builds just a label
 * under an OnlineWaitLabel in an otherwise empty world and raises the button commands itself.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.flow;

/// <summary>What the screens show beyond the play itself: par, the ad buttons only with ads on, a button's answer to a press, the wait for an opponent.</summary>
public class LookScreensTests
{
    [Fact]
    public void Par_shows_on_the_start_screen_and_while_playing()
    {
        using var g = new GameFlow();
        g.StartSinglePlay();
        g.Host.Step(2);
        // Compared as text, so the number is formatted independently of the machine's culture.
        string par = g.Game.getPar().ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(par, g.Text("InitScreen/ParNumber"));
        BaseGameManager.buttonPress("start");
        g.WaitForAim();
        Assert.Equal(par, g.Text("PlayScreen/ParNumber"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_ad_buttons_are_on_the_menu_only_while_ads_are_on(int noAds, bool shown)
    {
        using var g = new GameFlow(settings: s => s.SetInt(AdsCallingScript.K_NO_ADS, noAds));
        g.Host.Step(3);
        // The lookup finds active objects only, so a button that exists but is switched off counts
        // as not shown.
        Assert.Equal(shown, g.World.Find("AdButtons/WatchVideoButton") is not null);
        Assert.Equal(shown, g.World.Find("AdButtons/BannerButton") is not null);
    }

    [Fact]
    public void A_menu_button_stays_pushed_in_until_its_delayed_command_goes_out()
    {
        using var g = new GameFlow();
        g.Host.Step(2);
        var button = g.Object("TheMainMenu/SingleButton");
        var picture = button.GetComponent<GuiTexture>()!;
        // Taken before the click, since the later check compares texture references: the picture
        // must have been swapped for another one.
        var rest = picture.Texture;
        g.Click("TheMainMenu/SingleButton");
        // 25 frames are 0.5 s, half of the wait, so the command must not be out yet.
        g.Host.Step(25); // past the press's fades, inside the menu's one-second wait
        Assert.DoesNotContain("start", g.Commands);
        Assert.True(button.GetComponent<TouchButton>()!.isWaiting);
        Assert.NotSame(rest, picture.Texture);
        Assert.True(g.Host.StepUntil(() => g.Commands.Contains("start"), 100));
    }

    [Fact]
    public void The_online_button_says_it_waits_for_an_opponent_after_a_press()
    {
        using var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), Log = new MemoryLog() });
        GuiText label = null!;
        host.Build(w =>
        {
            var online = w.CreateObject("Online");
            online.AddComponent<OnlineWaitLabel>();
            var button = w.CreateObject("OnlineButton");
            button.Transform.SetParent(online.Transform, false);
            label = button.AddComponent<GuiText>();
            label.Text = "Online Play";
        });
        host.Step(2);
        Assert.Equal("Online Play", label.Text);
        BaseGameManager.buttonPress("Multiplayer");
        host.Step(2);
        Assert.StartsWith("Waiting for an opponent", label.Text);
        // A later "start" command must leave the waiting text in place, so the label may not
        // return to its first text on just any button.
        BaseGameManager.buttonPress("start");
        host.Step(2);
        Assert.StartsWith("Waiting for an opponent", label.Text);
    }
}
