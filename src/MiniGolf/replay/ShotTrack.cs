using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The poses of a fixed set of objects (the ball, the camera, the moving pieces), frame by frame, over
/// one stroke, each sample at its game time since the stroke began, exactly as they were drawn. Frames
/// in which the game's time stood still (the pause screen) add nothing, so a replay skips the pause.
/// </summary>
/// <remarks>
/// The arrays grow by doubling, up to <see cref="MaxSamples"/> frames; past that the stroke's tail is
/// not kept (a stroke ends within seconds: the hole controller stops a roll after its longest time).
/// Steady frames of a capture make nothing on the heap.
/// </remarks>
public sealed class ShotTrack
{
    /// <summary>About a minute at 60 frames a second.</summary>
    public const int MaxSamples = 3600;

    private const int FirstCapacity = 256;

    private readonly List<Transform> m_objects = [];
    private Vector3[] m_positions = [];
    private Quaternion[] m_rotations = [];
    private float[] m_times = [];

    /// <summary>The tracked objects, in the order their poses are kept.</summary>
    public IReadOnlyList<Transform> objects => m_objects;

    /// <summary>Frames kept.</summary>
    public int sampleCount { get; private set; }

    /// <summary>Game seconds from the first sample to the last.</summary>
    public float duration => sampleCount == 0 ? 0f : m_times[sampleCount - 1];

    /// <summary>The stroke this is the track of (the hole's stroke count when it was struck).</summary>
    public int stroke { get; private set; }

    /// <summary>Starts a new track of <paramref name="objects"/>, forgetting the last.</summary>
    public void begin(int strokeNumber, IEnumerable<Transform> objects)
    {
        stroke = strokeNumber;
        sampleCount = 0;
        m_objects.Clear();
        m_objects.AddRange(objects);
    }

    /// <summary>Keeps the tracked objects' poses as they are now, <paramref name="time"/> game seconds into the stroke; false once full.</summary>
    public bool capture(float time)
    {
        int n = m_objects.Count;
        if (sampleCount >= MaxSamples) return false;
        if ((sampleCount + 1) * n > m_positions.Length) grow(n);
        int at = sampleCount * n;
        for (int i = 0; i < n; i++)
        {
            var t = m_objects[i];
            m_positions[at + i] = t.Position;
            m_rotations[at + i] = t.Rotation;
        }
        if (sampleCount >= m_times.Length) Array.Resize(ref m_times, Math.Max(FirstCapacity, m_times.Length * 2));
        m_times[sampleCount++] = time;
        return true;
    }

    /// <summary>The last sample at or before <paramref name="time"/> (the first before it starts).</summary>
    public int sampleAt(float time)
    {
        if (sampleCount == 0) return -1;
        int index = Array.BinarySearch(m_times, 0, sampleCount, time);
        if (index < 0) index = ~index - 1;
        return Math.Clamp(index, 0, sampleCount - 1);
    }

    public Vector3 position(int sample, int obj) => m_positions[sample * m_objects.Count + obj];

    public Quaternion rotation(int sample, int obj) => m_rotations[sample * m_objects.Count + obj];

    private void grow(int perSample)
    {
        int samples = Math.Max(FirstCapacity, m_positions.Length / Math.Max(1, perSample) * 2);
        Array.Resize(ref m_positions, Math.Min(samples, MaxSamples) * perSample);
        Array.Resize(ref m_rotations, Math.Min(samples, MaxSamples) * perSample);
    }
}
