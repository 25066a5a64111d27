using System.Reflection;
using Jitter2.Collision;

namespace MiniGolf.Engine;

/// <summary>
/// Keeps the broad phase's table of candidate pairs no bigger than its pairs need. Jitter2 2.13 keeps
/// that table (open addressing, 8 bytes a slot) at 16,384 slots or more, and each collision pass walks
/// every slot: about 20 µs a pass for a hole whose ball has a few dozen candidate pairs, more than all
/// the rest of the pass. Jitter has no setting for it, so this resizes the table through Jitter's own
/// private resize (which rehashes every pair), found once by reflection; if that is not there (another
/// Jitter version) it does nothing and the table stays as Jitter keeps it. Jitter still grows the
/// table as pairs come (to 16,384 slots at once); the next pass trims it again.
/// </summary>
internal sealed class PairTableTrimmer
{
    /// <summary>
    /// Fewest slots: about a microsecond to walk. Jitter grows a table at half full, and a fast ball's
    /// box, stretched along its path, meets a few hundred floor triangles (Jitter also drops stale pairs
    /// by checking 1/128 of the slots each pass, so the table must keep at least 128).
    /// </summary>
    internal const int MinimumSlots = 1024;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly MethodInfo? ResizeMethod =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    private readonly DynamicTree _tree;
    private object? _pairs;
    private Action<int>? _resize;

    public PairTableTrimmer(DynamicTree tree) => _tree = tree;

    /// <summary>Whether this Jitter version lets the table be trimmed.</summary>
    public static bool IsSupported => ResizeMethod is not null;

    /// <summary>Shrinks the table when it holds 8 or more slots per pair (and more than the fewest).</summary>
    public void Trim()
    {
        var (slots, count) = _tree.HashSetInfo;
        if (slots <= MinimumSlots || count * 8 > slots || ResizeMethod is null) return;
        int target = MinimumSlots;
        while (target < count * 4) target *= 2;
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
    }
}
