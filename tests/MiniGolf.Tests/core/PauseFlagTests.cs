/*
 * Checks that the pause flag and Time.TimeScale move together, and that stepping a paused host
 * leaves game time where it was.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.core;

public class PauseFlagTests
{
    [Fact]
    public void Pausing_stops_game_time_and_toggling_twice_runs_it_again()
    {
        using var host = new HeadlessHost();
        GameConfig.setPaused(true);
        Assert.True(GameConfig.getPaused());
        Assert.Equal(0f, Time.TimeScale);
        var before = Time.GameTime;
        host.Step(10);
        Assert.Equal(before, Time.GameTime);

        GameConfig.togglePause();
        Assert.False(GameConfig.getPaused());
        Assert.Equal(1f, Time.TimeScale);

        // Two toggles from the running state must end in the running state, with time advancing
        // again.
        GameConfig.togglePause();
        GameConfig.togglePause();
        Assert.False(GameConfig.getPaused());
        Assert.Equal(1f, Time.TimeScale);
        host.Step(10);
        Assert.True(Time.GameTime > before);
    }
}
