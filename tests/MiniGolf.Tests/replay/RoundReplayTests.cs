using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Tests.flow;

namespace MiniGolf.Tests.replay;

/// <summary>
/// A round of single play recorded as the game records every round, then replayed through the game's own
/// replay path (the binary's --replay, headless): the same strokes on every hole, the ball at rest on the
/// very same spots, and a recording from another build refused with the reason.
/// </summary>
public sealed class RoundReplayTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("minigolf-replay-").FullName;

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    private string LastRound => Path.Combine(m_data, RoundRecorder.FOLDER, RoundRecorder.LAST_ROUND);

    /// <summary>Where the ball rested each time the hole went back to PLAY, and each stroke's log line.</summary>
    private sealed class Trace
    {
        public readonly List<Vector3> Rests = [];
        public readonly List<string> Strokes = [];

        public void Watch(World world)
        {
            world.MakeCurrent();
            GameManager.onEnterState += s =>
            {
                if (s == nameof(State.PLAY) && world.FindWithTag("Player") is { } ball) Rests.Add(ball.Transform.Position);
            };
        }

        /// <summary>The stroke lines of a log, and those of a stroke watched again (a log file's lines carry a time and level before them).</summary>
        public void Read(IEnumerable<string> log) =>
            Strokes.AddRange(log.Select(l => l.IndexOf("Stroke ", StringComparison.Ordinal) is var at and >= 0 ? l[at..]
                : l.IndexOf("Replaying stroke", StringComparison.Ordinal) is var again and >= 0 ? l[again..] : null).OfType<string>());
    }

    /// <summary>Holes 1 and 2 from the main menu with input alone: turns, strokes, the pause screen's give-up, hole 1's last stroke watched again, the score card's button; uneven frame times.</summary>
    private Trace RecordTwoHoles()
    {
        var trace = new Trace();
        using var g = new GameFlow(args: ["--no-ads"], dataFolder: m_data);
        trace.Watch(g.World);
        g.Host.FrameDelta = 0.0167f; // not a whole number of physics steps: the carried physics time matters
        g.StartSinglePlay();
        for (int hole = 1; hole <= 2; hole++)
        {
            Assert.True(g.Host.StepUntil(() => g.Shown(g.Screen<InitState>()), 200), $"hole {hole}: no start screen");
            g.ClickAndWait("InitScreen/StartButton", "start");
            for (int stroke = 0; stroke < 2; stroke++)
            {
                g.WaitForAim();
                g.Input.MoveMouse(hole * 7 + stroke * 13, 0);
                g.Host.Step(3);
                g.Stroke(2 + stroke);
                Assert.True(g.Host.StepUntil(() => g.Ball.getMode() == BallMode.WIN || (g.Ball.getMode() == BallMode.AIM && g.Ball.isNotAiming()), 2000), "the stroke never ended");
                if (g.Ball.hasWon()) break;
            }
            if (!g.Ball.hasWon())
            {
                g.Tap(Key.Escape);
                g.Settle();
                g.ClickAndWait("PauseScreen/GiveUpButton", "Give Up");
            }
            Assert.True(g.Host.StepUntil(() => g.World.Find("ScoreCard/NextButton") is not null, 300), "no score card");
            g.Settle();
            if (hole == 1)
            {
                g.ClickAndWait("ScoreCard/ReplayShotButton", "ReplayShot");
                Assert.True(g.Host.StepUntil(() => g.World.Find("ScoreCard/ReplayShotButton") is not null, 1500), "the replayed stroke never ended");
                g.ClickAndWait("ScoreCard/NextButton", "NextScene");
                Assert.True(g.Host.StepUntil(() => g.Scene == 2, 300), "hole 2 never loaded");
            }
        }
        trace.Read(g.Log.Lines);
        Assert.Empty(g.Problems);
        return trace;
    }

    [Fact]
    public void A_recorded_round_replayed_by_the_game_gives_the_same_strokes_on_every_hole_and_the_ball_on_the_same_spots()
    {
        var recorded = RecordTwoHoles();
        Assert.True(File.Exists(LastRound), "the last round was not kept in the data folder");
        Assert.True(new FileInfo(LastRound).Length < 64 * 1024, $"the recording of two holes takes {new FileInfo(LastRound).Length} bytes");
        var recording = InputRecording.Load(LastRound);
        Assert.Equal(1, recording.StartScene);
        Assert.Equal("2", recording.Notes[RoundRecorder.NOTE_HOLES]);

        // the binary's own replay path, headless, as `MiniGolf --replay FILE --headless` runs it
        var replayData = Path.Combine(m_data, "replay");
        var replayed = new Trace();
        var line = RoundReplay.commandLine(recording, CommandLine.Parse(["--replay", LastRound, "--headless", "--data", replayData]));
        using (var host = new HeadlessHost(RoundReplay.worldOptions(recording, line, null, new MemoryLog()) with { SceneList = GameContent.loadSceneList() },
            recording.ScreenWidth, recording.ScreenHeight))
        {
            GameBootstrap.prepare(host.World, recording);
            replayed.Watch(host.World);
            host.LoadScene(recording.StartScene);
            host.Step(recording.FrameCount);
            var recorder = RoundRecorder.Current;
            Assert.Equal(2, recorder.holesReplayed);
            Assert.Empty(recorder.divergences);
        }
        replayed.Read(File.ReadLines(Path.Combine(replayData, GameSetup.LogFileName)));

        Assert.NotEmpty(recorded.Strokes);
        Assert.Contains(recorded.Strokes, l => l.StartsWith("Replaying stroke", StringComparison.Ordinal));
        Assert.True(recorded.Rests.Count >= 4, $"only {recorded.Rests.Count} rests were seen");
        Assert.Equal(recorded.Strokes, replayed.Strokes);
        Assert.Equal(recorded.Rests, replayed.Rests); // to the last bit
        Assert.False(File.Exists(Path.Combine(replayData, RoundRecorder.FOLDER, RoundRecorder.LAST_ROUND)), "a replay recorded itself");
        Assert.False(Directory.Exists(Path.Combine(replayData, "profiles")), "a replay touched a settings profile");

        // and through the binary's entry point: 0 for a replay that matched its recording
        Assert.Equal(0, Program.Main(["--replay", LastRound, "--headless", "--data", replayData]));
    }

    [Fact]
    public void A_recording_from_another_build_or_a_damaged_one_is_refused_with_the_reason()
    {
        var recording = new InputRecording { StartScene = 1, ScreenWidth = 960, ScreenHeight = 640 };
        recording.Notes[RoundRecorder.NOTE_BUILD] = "0123456789abcdef";
        var path = Path.Combine(m_data, "other.replay");
        recording.Save(path);
        var reason = RoundReplay.problem(InputRecording.Load(path));
        Assert.NotNull(reason);
        Assert.Contains("another build", reason);
        Assert.Equal(5, Program.Main(["--replay", path, "--headless", "--data", m_data]));

        File.WriteAllBytes(path, [1, 2, 3, 4]);
        Assert.Throws<InputRecordingException>(() => InputRecording.Load(path));
        Assert.Equal(5, Program.Main(["--replay", path, "--headless", "--data", m_data]));
    }
}
