using System.Runtime.InteropServices;
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// Sound through raylib's audio device. One-off sounds play as aliases of one loaded sound per clip;
/// looping sounds play as music streams made from the clip's WAVE bytes and are fed every frame. The
/// loaded sounds of a scene's own clips are released when it unloads, each once its last alias stops.
/// Without a sound device it falls back to a silent output and says so once.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly SilentAudioOutput? _silent;
    private readonly ILog _log;
    private readonly AssetCopies<AudioClip, Sound> _sounds;
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private float _master = 1f;
    private int _next;

    private sealed class Voice
    {
        public Sound Alias;
        /// <summary>The loaded sound an alias plays from.</summary>
        public Sound Source;
        public Music Music;
        public byte* Data;
        public bool IsMusic;
    }

    public RaylibAudioOutput(ILog log)
    {
        _log = log;
        _sounds = new AssetCopies<AudioClip, Sound>(static s => Raylib.UnloadSound(s), Playing);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _silent = new SilentAudioOutput();
            log.Warning("No audio device: the game runs without sound.");
        }
    }

    public bool IsAudible => _silent is null;

    public float MasterVolume
    {
        get => _silent?.MasterVolume ?? _master;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_silent is not null) { _silent.MasterVolume = v; return; }
            _master = v;
            Raylib.SetMasterVolume(v);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (_silent is not null) return _silent.Play(clip, volume, loop);
        var voice = new Voice { IsMusic = loop };
        if (loop)
        {
            // the stream reads the bytes while it plays, so they live in memory of their own until it stops
            var wav = clip.ToWav();
            voice.Data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(voice.Data, wav.Length));
            fixed (byte* type = ".wav\0"u8)
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, voice.Data, wav.Length);
            if (voice.Music.Stream.Buffer == 0)
            {
                NativeMemory.Free(voice.Data);
                _log.Warning($"Clip '{clip.Name}' could not be streamed; it stays silent.");
                return 0;
            }
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            if (!_sounds.TryGet(clip, 0, out var sound))
            {
                var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
                sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                _sounds.Set(clip, 0, sound);
            }
            if (sound.Stream.Buffer == 0) return 0;
            voice.Source = sound;
            voice.Alias = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(voice.Alias, volume);
            Raylib.PlaySound(voice.Alias);
        }
        var id = ++_next;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_silent is not null) { _silent.Stop(voice); return; }
        if (_voices.Remove(voice, out var v)) Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null || !_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public bool IsPlaying(int voice)
    {
        if (_silent is not null) return _silent.IsPlaying(voice);
        if (!_voices.TryGetValue(voice, out var v)) return false;
        return v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Alias);
    }

    public void Update()
    {
        if (_silent is not null) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Alias)) _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        if (_sounds.Leaving > 0) _sounds.ReleaseFinished();
    }

    /// <summary>Sounds loaded now, and those of unloaded scenes still waiting for a voice to end.</summary>
    public (int Loaded, int Leaving) SoundCount => (_sounds.Count, _sounds.Leaving);

    /// <summary>Releases the loaded sounds of the clips made for a scene (the scene has just unloaded); one still playing goes when it ends.</summary>
    public void ReleaseSceneCopies()
    {
        if (_silent is null) _sounds.ReleaseSceneCopies();
    }

    private bool Playing(Sound sound)
    {
        foreach (var v in _voices.Values)
            if (!v.IsMusic && v.Source.Stream.Buffer == sound.Stream.Buffer) return true;
        return false;
    }

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            NativeMemory.Free(v.Data);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void Dispose()
    {
        if (_silent is not null) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
