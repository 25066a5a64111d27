using System.Reflection;
using Jitter2.Collision;

namespace MiniGolf.Engine;

/// <summary>
/// Keeps the broad phase's table of candidate pairs no bigger than its pairs need. Jitter2 2.13 keeps
/// that table (open addressing, 8 bytes a slot) at 16,384 slots or more, and each collision pass walks
/// every slot, a few nanoseconds each: a 1,024-slot table alone costs about 5 µs a pass, more than the
/// rest of the pass for a ball on the tee. Jitter has no setting for it, so this resizes the table
/// through Jitter's own private resize (which rehashes every pair), found once by reflection; if that
/// is not there (another Jitter version) it does nothing and the table stays as Jitter keeps it.
/// Jitter grows the table at half load, to 16,384 slots at once (a new 128 KB array); the next pass
/// trims it again, but not below the size the scene has needed so far, so a hole whose fast shots meet
/// a few hundred floor triangles pays for that growth once, not on every such shot.
/// </summary>
internal sealed class PairTableTrimmer
{
    /// <summary>
    /// Fewest slots: about a microsecond to walk, room for 128 pairs before Jitter grows the table (a
    /// ball rolling at a putt's speed has a few dozen). Jitter also drops stale pairs by checking 1/128
    /// of the slots each pass, so the table must keep at least 128.
    /// </summary>
    internal const int MinimumSlots = 256;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly MethodInfo? ResizeMethod =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    private readonly DynamicTree _tree;
    private object? _pairs;
    private Action<int>? _resize;
    private int _floor = MinimumSlots;

    public PairTableTrimmer(DynamicTree tree) => _tree = tree;

    /// <summary>Whether this Jitter version lets the table be trimmed.</summary>
    public static bool IsSupported => ResizeMethod is not null;

    /// <summary>Shrinks the table when it holds 8 or more slots per pair (and more than the floor).</summary>
    public void Trim()
    {
        var (slots, count) = _tree.HashSetInfo;
        if (slots <= _floor || count * 8 > slots || ResizeMethod is null) return;
        int target = MinimumSlots;
        while (target < count * 4) target *= 2;
        target = Math.Max(target, _floor);
        if (target >= slots) return;
        var pairs = PairsField!.GetValue(_tree);
        if (pairs is null) return;
        if (!ReferenceEquals(pairs, _pairs))
        {
            // Jitter makes a new table when the tree's pair filter is replaced.
            _pairs = pairs;
            _resize = ResizeMethod.CreateDelegate<Action<int>>(pairs);
        }
        _resize!(target);
        _floor = target;
    }

    /// <summary>A new scene: its pairs start from the smallest table again (trimmed at the next pass).</summary>
    public void Reset() => _floor = MinimumSlots;
}
