/*
 * Counts times in fixed-width steps, so memory stays constant however many are added, and finds
 * percentiles by walking the counts upward. Add is atomic and may run on several threads; Merge,
 * Percentile and ToText use plain reads, so they belong after the adding has stopped.
 */
using System.Globalization;
using System.Text;

namespace MiniGolf.Server.Benchmarks;

/// <summary>Round-trip times in 10-microsecond steps up to one second (longer ones in the last step); merged over processes as text.</summary>
internal sealed class LatencyHistogram
{
    private const double StepMs = 0.01;
    /// <summary>
    /// Steps 0 to 99,999 cover one second; the extra one takes everything longer.
    /// </summary>
    private readonly long[] _counts = new long[100_001];

    private long _count;

    public long Count => Interlocked.Read(ref _count);

    public void Add(double milliseconds)
    {
        // 0.057 ms falls in step 5; negative times go to step 0.
        var i = (int)Math.Clamp(milliseconds / StepMs, 0, _counts.Length - 1);
        Interlocked.Increment(ref _counts[i]);
        Interlocked.Increment(ref _count);
    }

    public void Merge(LatencyHistogram other)
    {
        for (int i = 0; i < _counts.Length; i++) _counts[i] += other._counts[i];
        _count += other._count;
    }

    /// <summary>
    /// Takes a fraction from 0 to 1 and returns the upper edge of the step reached, so step 5 gives
    /// 0.06 ms. An empty histogram gives NaN.
    /// </summary>
    public double Percentile(double p)
    {
        long total = _counts.Sum();
        if (total == 0) return double.NaN;
        // Rounds up to a whole rank: 0.99 of 250 times is the 248th.
        long want = (long)Math.Ceiling(p * total), seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= want) return (i + 1) * StepMs;
        }
        return _counts.Length * StepMs;
    }

    /// <summary>"index:count" pairs of the steps that have any.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        for (int i = 0; i < _counts.Length; i++)
            if (_counts[i] != 0) text.Append(CultureInfo.InvariantCulture, $"{i}:{_counts[i]} ");
        return text.ToString().TrimEnd();
    }

    /// <summary>
    /// Reverses ToText and rebuilds the total from the pairs; empty text gives an empty histogram.
    /// </summary>
    public static LatencyHistogram FromText(string text)
    {
        var h = new LatencyHistogram();
        foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            var n = long.Parse(parts[1], CultureInfo.InvariantCulture);
            h._counts[int.Parse(parts[0], CultureInfo.InvariantCulture)] += n;
            h._count += n;
        }
        return h;
    }
}
