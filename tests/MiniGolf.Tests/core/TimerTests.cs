/*
 * Checks the countdown Timer: init sets the duration and starts it, update takes time off, and
 * reaching zero switches it off. While it is off, both update and addTime have no effect.
 */
namespace MiniGolf.Tests.core;

public class TimerTests
{
    [Fact]
    public void A_countdown_run_down_to_zero_is_expired_and_off_and_takes_no_more_time()
    {
        var timer = new Timer();
        timer.init(90f);
        Assert.Equal(1f, timer.getTimeAsScalar());

        timer.update(30f);
        Assert.Equal(60f, timer.getTimeRemaining());
        // 60 of 90 seconds are left, so the scalar is the remaining share, not the elapsed one.
        Assert.Equal(2f / 3f, timer.getTimeAsScalar(), 5);
        Assert.False(timer.hasExpired());
        timer.update(30f);
        timer.update(30f);

        Assert.Equal(0f, timer.getTimeRemaining());
        Assert.Equal(0f, timer.getTimeAsScalar());
        Assert.True(timer.hasExpired());
        Assert.False(timer.isOn());

        // Reaching zero switched the timer off, so added time cannot revive it.
        timer.addTime(5f);
        timer.update(1f);
        Assert.Equal(0f, timer.getTimeRemaining());
    }

    [Fact]
    public void Overshooting_zero_clamps_the_remaining_time()
    {
        var timer = new Timer();
        timer.init(1f);
        timer.update(2.5f);
        Assert.Equal(0f, timer.getTimeRemaining());
        Assert.True(timer.hasExpired());
    }

    [Fact]
    public void A_stopped_countdown_neither_runs_nor_takes_time_until_switched_back_on()
    {
        var timer = new Timer();
        timer.init(10f);
        timer.setOn(false);
        // Both calls are ignored while off, leaving 10; once on again, 10 + 5 - 4 gives 11.
        timer.update(4f);
        timer.addTime(5f);
        Assert.Equal(10f, timer.getTimeRemaining());

        timer.setOn(true);
        timer.addTime(5f);
        timer.update(4f);
        Assert.Equal(11f, timer.getTimeRemaining());
        Assert.False(timer.hasExpired());
    }

    [Fact]
    public void A_countdown_that_was_never_started_reads_as_nothing_left()
    {
        var timer = new Timer();
        // Without init there is no duration to divide by, and the scalar must still be 0.
        Assert.Equal(0f, timer.getTimeAsScalar());
        Assert.Equal("00:00", timer.getAsString());
    }

    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(9.9f, "00:09")]
    [InlineData(59.99f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(605f, "10:05")]
    [InlineData(3599f, "59:59")]
    [InlineData(3725f, "02:05")]
    public void The_time_reads_as_two_digit_minutes_and_seconds_with_hours_dropped(float seconds, string text)
    {
        var timer = new Timer();
        timer.init(seconds);
        // Fractions are cut, not rounded: 59.99 reads 00:59. 3725 seconds is 1 h 2 min 5 s and
        // reads 02:05.
        Assert.Equal(text, timer.getAsString());
    }
}
