/*
 * Checks audio sources and clips without a sound device. Playback is driven by stepping a headless
 * host, so a source's state follows from the number of steps times 0.02 s set against the clip's
 * length. The clip tests need no host: they read the wave bytes back at fixed offsets and try
 * constructor arguments that must be refused.
 */
using System.Buffers.Binary;

namespace MiniGolf.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Makes seconds times rate samples of a sine, so 0.5 s at 8000 gives 4000 values.
    /// </summary>
    private static AudioClip Tone(float seconds, int rate = 8000) =>
        new("tone", [.. Enumerable.Range(0, (int)(seconds * rate)).Select(i => MathF.Sin(i * 0.2f))], rate);

    [Fact]
    public void Without_a_sound_device_a_source_plays_for_the_clips_length_loops_until_stopped_and_stops_when_disabled()
    {
        using var host = new HeadlessHost();
        AudioSource once = null!, music = null!;
        host.Build(w =>
        {
            once = w.CreateObject("sfx").AddComponent<AudioSource>();
            music = w.CreateObject("music").AddComponent<AudioSource>();
        });
        once.Clip = Tone(0.5f);
        music.Clip = Tone(0.5f);
        music.Loop = true;
        once.Play();
        music.Play();
        // 10 steps of 0.02 s reach 0.2 s, still inside the 0.5 s clip.
        host.Step(10, 0.02f);
        Assert.True(once.IsPlaying);
        host.Step(20, 0.02f); // 0.6 s in all
        Assert.False(once.IsPlaying);
        Assert.True(music.IsPlaying);

        once.PlayOneShot(Tone(0.2f));
        Assert.True(once.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
        music.Play();
        music.SceneObject.SetActive(false);
        Assert.False(music.IsPlaying);

        AudioListener.Volume = 3f;
        Assert.Equal(1f, AudioListener.Volume);
        new AudioSource().Stop(); // not attached: nothing happens
    }

    [Fact]
    public void A_sources_time_counts_real_seconds_into_its_clip_wraps_when_looping_and_restarts_with_play()
    {
        using var host = new HeadlessHost();
        AudioSource music = null!;
        host.Build(w => music = w.CreateObject("music").AddComponent<AudioSource>());
        music.Clip = Tone(0.5f);
        music.Loop = true;
        Assert.Equal(0f, music.Time);

        music.Play();
        host.Step(20, 0.02f);
        Assert.Equal(0.4f, music.Time, 3);
        host.Step(10, 0.02f); // 0.6 s: one loop and a tenth
        Assert.Equal(0.1f, music.Time, 3);

        music.Play();
        Assert.Equal(0f, music.Time);
        music.Stop();
        Assert.Equal(0f, music.Time);
    }

    [Fact]
    public void Clip_becomes_a_16_bit_wave_file()
    {
        // Six samples over two channels make three frames, and at two bytes a sample the data size
        // at offset 40 is 12.
        var clip = new AudioClip("stereo", [0f, 1f, -1f, 0.5f, 2f, float.NaN], 22050, 2);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the eight bytes of the tag and of the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples start after a 44-byte header. 0.5 scales to 16383.5 and is rounded up to 16384.
        short[] samples = [.. Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)))];
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, 0 }, samples); // clamped, NaN silent
        Assert.Equal(3, clip.Frames);
    }

    /// <summary>
    /// Each row breaks one rule: rate 100 is too low, 3 channels are refused though 6 samples
    /// divide evenly, and 3 samples leave half a frame at 2 channels.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 4)]
    [InlineData(44100, 3, 6)]
    [InlineData(44100, 2, 3)]
    public void Clip_refuses_rates_channels_and_sample_counts_that_do_not_fit(int rate, int channels, int samples) =>
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[samples], rate, channels));
}
