namespace MiniGolf;

/// <summary>
/// The little synthesiser behind the game's music and sound effects: soft tones, plucks, drums and
/// noise bursts mixed into a buffer of samples. Every sound it adds starts and ends at silence, and a
/// sound that runs past the end of a looping buffer goes on at its start, so loops join without a click.
/// </summary>
internal static class Synth
{
    public const int SAMPLE_RATE = 22050;

    /// <summary>Frequency of a note given in semitones from A4 (440 Hz).</summary>
    public static float note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static float[] buffer(float seconds) => new float[(int)MathF.Round(seconds * SAMPLE_RATE)];

    /// <summary>
    /// A tone of <paramref name="freq"/> Hz from <paramref name="start"/> for <paramref name="length"/>
    /// seconds: a quick rise, then a fall to silence; <paramref name="brightness"/> mixes in overtones.
    /// </summary>
    public static void tone(float[] buf, float start, float length, float freq, float amp,
        float brightness = 0.3f, float attack = 0.01f, bool wrap = true)
    {
        int first = (int)MathF.Round(start * SAMPLE_RATE);
        int count = (int)(length * SAMPLE_RATE);
        int rise = Math.Max(1, (int)(attack * SAMPLE_RATE));
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SAMPLE_RATE;
            float env = envelope(i, count, rise);
            float phase = 2f * MathF.PI * freq * t;
            float v = MathF.Sin(phase) + brightness * MathF.Sin(2f * phase) + brightness * 0.3f * MathF.Sin(3f * phase);
            add(buf, first + i, amp * env * v, wrap);
        }
    }

    /// <summary>A tone whose pitch glides from <paramref name="fromFreq"/> to <paramref name="toFreq"/>.</summary>
    public static void glide(float[] buf, float start, float length, float fromFreq, float toFreq, float amp, bool wrap = true)
    {
        int first = (int)MathF.Round(start * SAMPLE_RATE);
        int count = (int)(length * SAMPLE_RATE);
        int rise = Math.Max(1, (int)(0.004f * SAMPLE_RATE));
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float f = fromFreq + (toFreq - fromFreq) * i / count;
            phase += 2 * Math.PI * f / SAMPLE_RATE;
            float env = envelope(i, count, rise);
            add(buf, first + i, amp * env * (float)Math.Sin(phase), wrap);
        }
    }

    /// <summary>A burst of noise that dies away; <paramref name="smoothing"/> from 0 (hiss) towards 1 (rumble).</summary>
    public static void noise(float[] buf, float start, float length, float amp, float smoothing, uint seed, bool wrap = true)
    {
        int first = (int)MathF.Round(start * SAMPLE_RATE);
        int count = (int)(length * SAMPLE_RATE);
        int rise = Math.Max(1, (int)(0.003f * SAMPLE_RATE));
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float last = 0f;
        for (int i = 0; i < count; i++)
        {
            // xorshift: a fixed noise, the same every run
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2f - 1f;
            last = last * smoothing + white * (1f - smoothing);
            add(buf, first + i, amp * envelope(i, count, rise) * last, wrap);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] normalise(float[] buf, float peak = 0.8f)
    {
        float max = 0f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return buf;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>0 at both ends: a linear rise over <paramref name="rise"/> samples, then a fall that eases into silence.</summary>
    private static float envelope(int i, int count, int rise)
    {
        float up = i < rise ? (float)i / rise : 1f;
        float left = 1f - (float)i / count;
        return up * left * left;
    }

    private static void add(float[] buf, int at, float v, bool wrap)
    {
        if (wrap) at %= buf.Length;
        else if (at >= buf.Length) return;
        buf[at] += v;
    }
}
