using MiniGolf.Engine;

namespace MiniGolf.Tests.flow;

/// <summary>
/// A steady frame of the game allocates no managed memory: the whole game as shipped, headless, played
/// from the main menu into a real hole, with the hole's GUI (screens, score card, power bar) running its
/// layout and repaint passes every frame. Warm frames first (the first frames of a screen make what they
/// keep: see-through entries, text of the score card, the runtime's own first calls), then 300 frames
/// must allocate nothing on the game's thread.
/// </summary>
public class FrameAllocationTests
{
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 300;

    public static TheoryData<string, string> Screens => new()
    {
        { "hole01", "start" },
        { "hole01", "aim" },
        { "hole01", "score" },
        { "hole08", "aim" },
        { "hole11", "aim" },
        { "hole12", "score" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Steady_frames_of_a_hole_allocate_nothing(string hole, string screen)
    {
        using var g = new GameFlow(course: [hole]);
        g.StartSinglePlay();
        switch (screen)
        {
            case "start":
                break;
            case "aim":
                BaseGameManager.buttonPress("start");
                g.WaitForAim();
                break;
            case "score":
                BaseGameManager.buttonPress("start");
                g.WaitForAim();
                g.Ball.victory();
                break;
        }
        g.Host.Step(WarmFrames);

        Assert.Equal(0, SteadyFrameBytes(g));
        Assert.Equal(1, g.Scene);
        if (screen == "aim") Assert.Equal(BallMode.AIM, g.Ball.getMode());
        if (screen == "score") Assert.True(g.Ball.hasWon());
    }

    [Fact]
    public void Steady_frames_of_the_main_menu_allocate_nothing()
    {
        using var g = new GameFlow();
        g.Host.Step(WarmFrames);

        Assert.Equal(0, SteadyFrameBytes(g));
        Assert.Equal(0, g.Scene);
    }

    /// <summary>
    /// Bytes allocated on the game's thread over <see cref="MeasuredFrames"/> frames; a second run of as
    /// many frames when the first allocated. A cost paid once per process (a type's first use on a busy
    /// test machine, where real-time slides end at other frames) shows in one run only; one paid every
    /// frame shows in both.
    /// </summary>
    private static long SteadyFrameBytes(GameFlow g)
    {
        long first = BytesOver(g);
        return first == 0 ? 0 : Math.Min(first, BytesOver(g));
    }

    private static long BytesOver(GameFlow g)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Step(MeasuredFrames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
