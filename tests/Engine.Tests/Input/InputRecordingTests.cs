/*
 * Records scripted input from a live headless world, saves and loads it, and replays it into a
 * second world. Seen boils one frame's input down to a string, so the two runs can be compared as
 * plain lists. The other tests hand Load files that are no recording or only half of one, and
 * expect an InputRecordingException. Files go to the temp folder and are deleted by the tests.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Input;

/// <summary>
/// The engine's input recording: a world's frames recorded and played back into another world read the
/// same input on every frame, with the recorded frame times; the file keeps every field and refuses what
/// is not a whole recording.
/// </summary>
public class InputRecordingTests
{
    /// <summary>What a world's input said on one frame, as components read it.</summary>
    private static string Seen(World world) =>
        $"{world.Clock.UnscaledDeltaTime:R} {world.Input.MousePosition} {world.Input.GetAxis("Mouse X"):R} {world.Input.GetMouseButton(0)} "
        + $"{world.Input.GetMouseButtonDown(0)} {world.Input.GetKey(Key.R)} {world.Input.GetKeyDown(Key.Escape)} {world.Input.GetKey(Key.Grave)} {world.Input.TouchCount}";

    [Fact]
    public void A_recording_saved_loaded_and_replayed_gives_the_same_input_and_frame_times_on_every_frame()
    {
        // The header values differ from one another, such as 800 and 600, so fields swapped or
        // lost on the way through the file would show.
        var recording = new InputRecording { StartScene = 3, ScreenWidth = 800, ScreenHeight = 600, RandomSeed = 99, Clock = new ClockReading(1.5, 2.25, 1.5, 90, 1f), PhysicsCarry = 0.013 };
        recording.Settings["volume"] = SettingValue.Of(0.8f);
        recording.Notes["build"] = "abc";
        var seen = new List<string>();
        using (var live = new HeadlessHost())
        {
            // Attached before the first step, so that frame 0 is recorded too.
            live.World.Recording = recording;
            var input = live.Input;
            // Uneven times, so a replay that used one fixed delta would not match. The array's
            // length also sets how many frames are recorded.
            float[] deltas = [0.016f, 0.021f, 0.0167f, 0.05f, 0.016f, 0.017f];
            for (int frame = 0; frame < deltas.Length; frame++)
            {
                input.MousePosition = new Vector2(10 * frame, 20);
                if (frame == 1) input.PressMouse(0);
                if (frame == 3) input.ReleaseMouse(0);
                // Held keys, a tap and a mouse movement share one frame, so that lasting states
                // and one-frame edges are recorded together.
                if (frame == 2) { input.HoldKey(Key.R); input.TapKey(Key.Escape); input.HoldKey(Key.Grave); input.MoveMouse(5, 0); }
                if (frame == 4) { input.ReleaseKey(Key.R); input.SetTouches(new Touch(1, new Vector2(3, 4), Vector2.Zero, TouchPhase.Began)); }
                // Called with no touches, which takes away the one set in the frame before.
                if (frame == 5) input.SetTouches();
                live.Step(1, deltas[frame]);
                // Read after the step, while the input still shows the frame just run; the replay
                // loop reads at the same point.
                seen.Add(Seen(live.World));
            }
        }
        var path = Path.Combine(Directory.CreateTempSubdirectory("minigolf-recording-").FullName, "round.replay");
        recording.Save(path);
        var loaded = InputRecording.Load(path);
        Assert.Equal((3, 800, 600, 99, 0.013, 90), (loaded.StartScene, loaded.ScreenWidth, loaded.ScreenHeight, loaded.RandomSeed, loaded.PhysicsCarry, loaded.Clock.FrameCount));
        Assert.Equal(0.8f, loaded.Settings["volume"].Float);
        Assert.Equal("abc", loaded.Notes["build"]);

        var replayed = new List<string>();
        using (var replay = new HeadlessHost())
        {
            replay.World.InputSource = new ReplayInput(loaded);
            for (int frame = 0; frame < loaded.FrameCount; frame++)
            {
                replay.Step(1, 1f); // the recorded time wins over the delta given
                replayed.Add(Seen(replay.World));
            }
            // The loop ran exactly FrameCount steps, so the source has to report its end right
            // after the last recorded frame, not one step later.
            Assert.True(((ReplayInput)replay.World.InputSource).Finished);
        }
        // Comparing lists also compares their lengths, and the R format writes floats without
        // loss, so a tiny drift in time or axis fails.
        Assert.Equal(seen, replayed);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Theory]
    [InlineData("not gzip at all")]
    [InlineData("")]
    public void A_file_that_is_not_a_whole_recording_is_refused_with_its_name(string content)
    {
        var path = Path.Combine(Path.GetTempPath(), $"minigolf-bad-{Guid.NewGuid():N}.replay");
        File.WriteAllText(path, content);
        try
        {
            // Assert.Throws wants this exact type, so an exception from the unzipping that came
            // through unwrapped would fail the test.
            var e = Assert.Throws<InputRecordingException>(() => InputRecording.Load(path));
            Assert.Contains(path, e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_recording_cut_short_is_refused()
    {
        var recording = new InputRecording();
        using (var host = new HeadlessHost())
        {
            host.World.Recording = recording;
            // Fifty frames give the file a body that can be cut in the middle.
            host.Step(50);
        }
        var path = Path.Combine(Path.GetTempPath(), $"minigolf-cut-{Guid.NewGuid():N}.replay");
        recording.Save(path);
        // Works on a copy in memory, because the same path is overwritten while the block is still
        // open.
        using (var zipped = new MemoryStream(File.ReadAllBytes(path)))
        using (var unzip = new System.IO.Compression.GZipStream(zipped, System.IO.Compression.CompressionMode.Decompress))
        using (var whole = new MemoryStream())
        {
            unzip.CopyTo(whole);
            using var file = File.Create(path);
            using var zip = new System.IO.Compression.GZipStream(file, System.IO.Compression.CompressionLevel.Fastest);
            // Half of the unpacked bytes are zipped again, so the file is a complete gzip stream
            // and the refusal has to come from reading the recording itself. Leaving the block
            // closes the zip before the file, which writes out its last bytes before Load.
            zip.Write(whole.ToArray(), 0, (int)whole.Length / 2);
        }
        try { Assert.Throws<InputRecordingException>(() => InputRecording.Load(path)); }
        finally { File.Delete(path); }
    }
}
