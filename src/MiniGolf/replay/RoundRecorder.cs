using System.Globalization;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// Records every round of single play: from the first hole's load until the game is back in the main
/// menu, the engine keeps each frame's time and input (<see cref="InputRecording"/>), with the clock, the
/// physics time carried, the random seed, the screen, the platform and the settings the round started
/// with, the game's build and each hole's strokes. After every hole the round so far is written to the
/// data folder's "replays/last-round.replay" (atomically), so the last round is always kept. Online
/// rounds are not recorded: the other player's part of them is not this game's input.
/// </summary>
/// <remarks>
/// In a replay (<see cref="RoundReplay"/>) the same object checks the round as it plays: each hole's
/// strokes against those recorded, and it says so in the log when they differ.
/// </remarks>
public sealed class RoundRecorder
{
    public const string FOLDER = "replays";
    public const string LAST_ROUND = "last-round.replay";

    public const string NOTE_BUILD = "build";
    public const string NOTE_HOLES = "holes";
    public const string STROKES_PREFIX = "strokes.";

    private World? m_world;

    /// <summary>The round being recorded (or, in a replay, being played); null between rounds.</summary>
    public InputRecording? recording { get; private set; }

    /// <summary>The recording being played back; null in live play.</summary>
    internal InputRecording? m_replaying;

    /// <summary>Holes of the replay whose strokes differed from the recording's.</summary>
    public List<string> divergences { get; } = [];

    /// <summary>Holes of the replay finished so far.</summary>
    public int holesReplayed { get; private set; }

    /// <summary>This world's recorder.</summary>
    public static RoundRecorder Current => World.Current.Local<RoundRecorder>();

    /// <summary>Where the last round is kept; null for a world without a data folder.</summary>
    public static string? lastRoundPath(World world) =>
        world.Options.DataPath is { } data ? Path.Combine(data, FOLDER, LAST_ROUND) : null;

    /// <summary>Hooks the recorder to the world's scene loads and hole ends (the game's set-up calls it once).</summary>
    public static void attach(World world)
    {
        world.MakeCurrent();
        var recorder = Current;
        if (recorder.m_world is not null) return;
        recorder.m_world = world;
        world.Scenes.SceneLoaded += recorder.onSceneLoaded;
        GolfManager.onFinishHole += recorder.onFinishHole;
    }

    private void onSceneLoaded(int index)
    {
        var world = m_world!;
        if (m_replaying is not null)
        {
            if (recording is null) startReplay(world, m_replaying);
            return;
        }
        if (index == 0)
        {
            // back in the main menu: the round is over (and kept since its last hole)
            if (world.Recording is not null) world.Log.Info($"Round recorded: {world.Recording.FrameCount} frames");
            world.Recording = recording = null;
            return;
        }
        if (recording is not null || !Net.Client.OfflineMode || index > GameScript.HOLES_PER_COURSE) return;
        // the round starts with a seed of its own, so its replay draws the same random numbers
        int seed = unchecked(world.Clock.FrameCount * 7919 + index);
        world.Random.Reseed(seed);
        recording = new InputRecording
        {
            StartScene = index,
            ScreenWidth = world.Backend.ScreenWidth,
            ScreenHeight = world.Backend.ScreenHeight,
            Platform = world.Options.Platform,
            RandomSeed = seed,
            Clock = world.Clock.Read(),
            PhysicsCarry = world.PhysicsCarry,
            Settings = world.Settings is MemorySettingsStore store
                ? new Dictionary<string, SettingValue>(store.AllValues(), StringComparer.Ordinal)
                : new Dictionary<string, SettingValue>(StringComparer.Ordinal),
        };
        recording.Notes[NOTE_BUILD] = GameBuild.fingerprint;
        world.Recording = recording;
        world.Log.Info($"Recording the round from scene {index}");
    }

    /// <summary>The replay's first scene has loaded: it starts from where the recording did.</summary>
    private void startReplay(World world, InputRecording replay)
    {
        recording = replay;
        world.Random.Reseed(replay.RandomSeed);
        world.Clock.Restore(replay.Clock);
        world.PhysicsCarry = replay.PhysicsCarry;
        world.InputSource = new ReplayInput(replay);
    }

    private void onFinishHole()
    {
        var world = m_world!;
        var game = world.FindWithTag("Game")?.GetComponent<GameScript>();
        if (recording is null || game is null) return;
        string key = STROKES_PREFIX + game.getHole().ToString(CultureInfo.InvariantCulture);
        string strokes = game.getNomStrokes().ToString(CultureInfo.InvariantCulture);
        if (m_replaying is not null)
        {
            holesReplayed++;
            if (!recording.Notes.TryGetValue(key, out var recorded))
                world.Log.Info($"Replay: hole {game.getHole()} in {strokes} strokes (past the end of the recording's holes)");
            else if (recorded == strokes)
                world.Log.Info($"Replay: hole {game.getHole()} in {strokes} strokes, as recorded");
            else
            {
                divergences.Add(key);
                world.Log.Warning($"Replay diverged: hole {game.getHole()} took {strokes} strokes, the recording says {recorded}");
            }
            return;
        }
        recording.Notes[key] = strokes;
        recording.Notes[NOTE_HOLES] = (recording.Notes.Count(n => n.Key.StartsWith(STROKES_PREFIX, StringComparison.Ordinal))).ToString(CultureInfo.InvariantCulture);
        if (lastRoundPath(world) is not { } path) return;
        try
        {
            recording.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Can't keep the round in {path}: {e.Message}");
        }
    }
}
