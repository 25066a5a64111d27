namespace MiniGolf.Engine;

/// <summary>
/// Durations counted in fixed bins, so percentiles of any number of samples come without keeping
/// them or allocating: a duration falls in the bin of its whole <see cref="BinSeconds"/>, and one
/// past the last bin is counted in the last (the exact maximum is kept beside it).
/// </summary>
public sealed class TimeHistogram
{
    private readonly int[] _bins;

    public TimeHistogram(double binSeconds, int bins)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(binSeconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bins);
        BinSeconds = binSeconds;
        _bins = new int[bins];
    }

    public double BinSeconds { get; }
    public int Count { get; private set; }
    public double TotalSeconds { get; private set; }
    public double MaxSeconds { get; private set; }
    public double MeanSeconds => Count == 0 ? 0 : TotalSeconds / Count;

    public void Add(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) seconds = 0;
        long bin = (long)(seconds / BinSeconds);
        _bins[bin >= _bins.Length ? _bins.Length - 1 : (int)bin]++;
        Count++;
        TotalSeconds += seconds;
        if (seconds > MaxSeconds) MaxSeconds = seconds;
    }

    /// <summary>
    /// The duration that <paramref name="fraction"/> of the samples do not exceed (0.5 the median,
    /// 0.99 the 99th percentile), as the upper edge of its bin, never above the maximum; 0 when empty.
    /// </summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Count));
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            // the last bin holds everything past the range too: its samples are known only by the maximum
            if (seen >= rank) return i == _bins.Length - 1 ? MaxSeconds : Math.Min((i + 1) * BinSeconds, MaxSeconds);
        }
        return MaxSeconds;
    }

    public void Clear()
    {
        Array.Clear(_bins);
        Count = 0;
        TotalSeconds = MaxSeconds = 0;
    }
}
