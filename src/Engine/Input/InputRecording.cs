using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace MiniGolf.Engine;

/// <summary>
/// The input of a stretch of play, frame by frame, with what a replay needs to start where the recording
/// did: the clock's times, the physics time carried over, the random seed, the screen size, the platform,
/// the settings and notes of the game's own (its version, what the round was). The simulation is
/// deterministic, so the same scenes fed the same frames play the same.
/// </summary>
/// <remarks>
/// <para>Recording a frame makes nothing on the heap: frames are kept in blocks of
/// <see cref="BlockFrames"/>, made one block at a time.</para>
/// <para>The file is gzip-compressed binary (most frames repeat the last one, so it is small):
/// "MGREC", the format version, the header, the settings, the notes, then the frames and touches.
/// Typed text is not kept: what a round is played with is the mouse, the touches and a few keys.
/// It is written to a temporary file and renamed, so a crash never leaves half a file.</para>
/// </remarks>
public sealed class InputRecording
{
    public const int FormatVersion = 1;
    public const int BlockFrames = 4096;
    private const string Magic = "MGREC";

    private readonly List<RecordedFrame[]> _blocks = [];
    private readonly List<Touch> _touches = [];

    public int StartScene { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public RuntimePlatform Platform { get; init; }
    public int RandomSeed { get; init; }
    public ClockReading Clock { get; init; }
    public double PhysicsCarry { get; init; }

    /// <summary>The settings as they stood when the recording began.</summary>
    public Dictionary<string, SettingValue> Settings { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The game's own notes (version, results), written with the file.</summary>
    public Dictionary<string, string> Notes { get; } = new(StringComparer.Ordinal);

    public int FrameCount { get; private set; }

    public RecordedFrame Frame(int index) =>
        (uint)index < (uint)FrameCount ? _blocks[index / BlockFrames][index % BlockFrames] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Keeps one frame: its real time and the devices' raw state.</summary>
    public void Capture(float realDelta, RawInput raw)
    {
        int slot = FrameCount % BlockFrames;
        if (slot == 0 && FrameCount / BlockFrames == _blocks.Count) _blocks.Add(new RecordedFrame[BlockFrames]);
        ref var f = ref _blocks[FrameCount / BlockFrames][slot];
        f.RealDelta = realDelta;
        f.MousePosition = raw.MousePosition;
        f.MouseDelta = raw.MouseDelta;
        f.ScrollDelta = raw.ScrollDelta;
        byte buttons = 0;
        for (int b = 0; b < 3; b++)
        {
            if (raw.MouseButtons[b]) buttons |= (byte)(1 << b);
            if (raw.MouseButtonsPressed[b]) buttons |= (byte)(1 << (b + 3));
        }
        f.Buttons = buttons;
        f.SetKeys(raw.KeysHeld, raw.KeysPressed);
        f.FirstTouch = _touches.Count;
        f.TouchCount = raw.Touches.Count;
        for (int t = 0; t < raw.Touches.Count; t++) _touches.Add(raw.Touches[t]);
        FrameCount++;
    }

    /// <summary>Fills <paramref name="raw"/> with frame <paramref name="index"/> as it was recorded.</summary>
    public void Fill(int index, RawInput raw)
    {
        var f = Frame(index);
        raw.MousePosition = f.MousePosition;
        raw.MouseDelta = f.MouseDelta;
        raw.ScrollDelta = f.ScrollDelta;
        for (int b = 0; b < 3; b++)
        {
            raw.MouseButtons[b] = (f.Buttons & (1 << b)) != 0;
            raw.MouseButtonsPressed[b] = (f.Buttons & (1 << (b + 3))) != 0;
        }
        f.GetKeys(raw.KeysHeld, raw.KeysPressed);
        for (int t = 0; t < f.TouchCount; t++) raw.Touches.Add(_touches[f.FirstTouch + t]);
    }

    // ---- the file ----

    /// <summary>Writes the recording to <paramref name="path"/> atomically (temporary file, flush, rename).</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var zip = new GZipStream(file, CompressionLevel.Optimal, leaveOpen: true))
            using (var w = new BinaryWriter(zip, Encoding.UTF8, leaveOpen: true))
                Write(w);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }

    private void Write(BinaryWriter w)
    {
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(StartScene);
        w.Write(ScreenWidth);
        w.Write(ScreenHeight);
        w.Write((int)Platform);
        w.Write(RandomSeed);
        w.Write(Clock.GameTime);
        w.Write(Clock.RealtimeSinceStartup);
        w.Write(Clock.FixedTime);
        w.Write(Clock.FrameCount);
        w.Write(Clock.TimeScale);
        w.Write(PhysicsCarry);
        w.Write(Settings.Count);
        foreach (var (key, value) in Settings.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write((byte)value.Kind);
            switch (value.Kind)
            {
                case SettingKind.Int: w.Write(value.Int); break;
                case SettingKind.Float: w.Write(value.Float); break;
                default: w.Write(value.String ?? ""); break;
            }
        }
        w.Write(Notes.Count);
        foreach (var (key, value) in Notes.OrderBy(n => n.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write(value);
        }
        w.Write(FrameCount);
        for (int i = 0; i < FrameCount; i++)
        {
            var f = Frame(i);
            w.Write(f.RealDelta);
            w.Write(f.MousePosition.X);
            w.Write(f.MousePosition.Y);
            w.Write(f.MouseDelta.X);
            w.Write(f.MouseDelta.Y);
            w.Write(f.ScrollDelta);
            w.Write(f.Buttons);
            w.Write(f.KeysHeldLow);
            w.Write(f.KeysHeldHigh);
            w.Write(f.KeysPressedLow);
            w.Write(f.KeysPressedHigh);
            w.Write(f.TouchCount);
        }
        w.Write(_touches.Count);
        foreach (var t in _touches)
        {
            w.Write(t.FingerId);
            w.Write(t.Position.X);
            w.Write(t.Position.Y);
            w.Write(t.DeltaPosition.X);
            w.Write(t.DeltaPosition.Y);
            w.Write((int)t.Phase);
            w.Write(t.TapCount);
        }
    }

    /// <summary>Reads a recording file.</summary>
    /// <exception cref="InputRecordingException">The file is missing, not a recording, of another format version, or damaged.</exception>
    public static InputRecording Load(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var r = new BinaryReader(zip, Encoding.UTF8);
            return Read(r, path);
        }
        catch (InputRecordingException) { throw; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException or FormatException or ArgumentException)
        {
            throw new InputRecordingException($"Can't read the recording {path}: {e.Message}", e);
        }
    }

    private static InputRecording Read(BinaryReader r, string path)
    {
        if (r.ReadString() != Magic) throw new InputRecordingException($"{path} is not a recording of this game.");
        int format = r.ReadInt32();
        if (format != FormatVersion) throw new InputRecordingException($"{path} is a recording of format {format}; this game reads format {FormatVersion}.");
        int startScene = r.ReadInt32(), width = r.ReadInt32(), height = r.ReadInt32();
        var platform = (RuntimePlatform)r.ReadInt32();
        int seed = r.ReadInt32();
        var clock = new ClockReading(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt32(), r.ReadSingle());
        double carry = r.ReadDouble();
        var settings = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        for (int n = Count(r); n > 0; n--)
        {
            var key = r.ReadString();
            var kind = (SettingKind)r.ReadByte();
            settings[key] = kind switch
            {
                SettingKind.Int => SettingValue.Of(r.ReadInt32()),
                SettingKind.Float => SettingValue.Of(r.ReadSingle()),
                SettingKind.String => SettingValue.Of(r.ReadString()),
                _ => throw new InputRecordingException($"{path} is damaged: setting '{key}' has an unknown kind."),
            };
        }
        var recording = new InputRecording
        {
            StartScene = startScene, ScreenWidth = width, ScreenHeight = height, Platform = platform,
            RandomSeed = seed, Clock = clock, PhysicsCarry = carry, Settings = settings,
        };
        for (int n = Count(r); n > 0; n--) recording.Notes[r.ReadString()] = r.ReadString();
        int frames = Count(r);
        var counts = new int[frames];
        var raw = new RawInput();
        for (int i = 0; i < frames; i++)
        {
            int slot = i % BlockFrames;
            if (slot == 0) recording._blocks.Add(new RecordedFrame[BlockFrames]);
            ref var f = ref recording._blocks[i / BlockFrames][slot];
            f.RealDelta = r.ReadSingle();
            f.MousePosition = new Vector2(r.ReadSingle(), r.ReadSingle());
            f.MouseDelta = new Vector2(r.ReadSingle(), r.ReadSingle());
            f.ScrollDelta = r.ReadSingle();
            f.Buttons = r.ReadByte();
            f.KeysHeldLow = r.ReadUInt64();
            f.KeysHeldHigh = r.ReadUInt64();
            f.KeysPressedLow = r.ReadUInt64();
            f.KeysPressedHigh = r.ReadUInt64();
            f.TouchCount = counts[i] = r.ReadInt32();
            if (f.TouchCount < 0) throw new InputRecordingException($"{path} is damaged: frame {i} has a negative touch count.");
        }
        recording.FrameCount = frames;
        int touches = Count(r);
        long expected = counts.Sum(c => (long)c);
        if (touches != expected) throw new InputRecordingException($"{path} is damaged: {touches} touches for frames that name {expected}.");
        int first = 0;
        for (int i = 0; i < frames; i++)
        {
            recording._blocks[i / BlockFrames][i % BlockFrames].FirstTouch = first;
            first += counts[i];
        }
        for (int t = 0; t < touches; t++)
            recording._touches.Add(new Touch(r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()), new Vector2(r.ReadSingle(), r.ReadSingle()),
                (TouchPhase)r.ReadInt32(), r.ReadInt32()));
        return recording;
    }

    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > 50_000_000) throw new InputRecordingException("the recording is damaged: a count of " + n);
        return n;
    }
}
