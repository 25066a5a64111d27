using System.Buffers.Binary;

namespace MiniGolf.Engine;

/// <summary>A sound as PCM samples made in code: interleaved floats from -1 to 1, a sample rate and 1 or 2 channels.</summary>
public sealed class AudioClip : Asset
{
    private byte[]? _wav;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}': a sample rate of {sampleRate} Hz is not usable.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}' must have 1 or 2 channels, not {channels}.");
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into {channels} channels.", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Samples per channel.</summary>
    public int Frames => Samples.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The clip as a 16-bit PCM RIFF/WAVE file in memory, made once.</summary>
    public byte[] ToWav()
    {
        if (_wav is not null) return _wav;
        int dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);          // format chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));     // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);          // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < Samples.Length; i++)
        {
            var v = float.IsNaN(Samples[i]) ? 0f : Math.Clamp(Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return _wav = b;
    }

    /// <summary>Call after changing <see cref="Samples"/>, so the next play uses the new sound.</summary>
    public void MarkChanged() => _wav = null;

    public override string ToString() => $"{Name} ({Length:0.##} s, {SampleRate} Hz, {Channels} ch)";
}
