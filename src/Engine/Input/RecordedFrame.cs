using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// One frame of a recording: the real time since the frame before and the raw state of the input
/// devices as the frame saw it. Keys are kept as bit sets and touches apart (most frames have none), so
/// recording a frame makes nothing on the heap.
/// </summary>
public struct RecordedFrame
{
    public float RealDelta;
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float ScrollDelta;
    /// <summary>Bits 0-2 the buttons held, bits 3-5 the buttons that went down since the last frame.</summary>
    public byte Buttons;
    public ulong KeysHeldLow, KeysHeldHigh, KeysPressedLow, KeysPressedHigh;
    /// <summary>Where this frame's touches start in the recording's list of touches, and how many.</summary>
    public int FirstTouch, TouchCount;

    internal void SetKeys(HashSet<Key> held, HashSet<Key> pressed)
    {
        KeysHeldLow = KeysHeldHigh = KeysPressedLow = KeysPressedHigh = 0;
        foreach (var k in held) Set(ref KeysHeldLow, ref KeysHeldHigh, k);
        foreach (var k in pressed) Set(ref KeysPressedLow, ref KeysPressedHigh, k);
    }

    internal readonly void GetKeys(HashSet<Key> held, HashSet<Key> pressed)
    {
        Get(KeysHeldLow, KeysHeldHigh, held);
        Get(KeysPressedLow, KeysPressedHigh, pressed);
    }

    private static void Set(ref ulong low, ref ulong high, Key key)
    {
        int n = (int)key;
        if (n < 64) low |= 1UL << n;
        else if (n < 128) high |= 1UL << (n - 64);
    }

    private static void Get(ulong low, ulong high, HashSet<Key> keys)
    {
        for (int n = 0; n < 64; n++)
        {
            if ((low & (1UL << n)) != 0) keys.Add((Key)n);
            if ((high & (1UL << n)) != 0) keys.Add((Key)(n + 64));
        }
    }
}
