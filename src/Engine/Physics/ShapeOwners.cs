namespace MiniGolf.Engine;

/// <summary>
/// Which collider each Jitter shape belongs to, by shape id. Physics asks this several times for every
/// touching pair in every step, mostly after the frame's drawing has pushed it out of the caches; a
/// small table of recent answers, one cache line an answer, sits in front of the dictionary.
/// </summary>
internal sealed class ShapeOwners
{
    private const int RecentSlots = 256; // a power of two; shapes made together get neighbouring ids
    private readonly Dictionary<ulong, Collider> _owners = [];
    private readonly Recent[] _recent = new Recent[RecentSlots];

    public void Set(ulong shapeId, Collider owner)
    {
        _owners[shapeId] = owner;
        _recent[Slot(shapeId)] = new Recent(shapeId, owner);
    }

    public void Remove(ulong shapeId)
    {
        _owners.Remove(shapeId);
        ref var recent = ref _recent[Slot(shapeId)];
        if (recent.Owner is not null && recent.ShapeId == shapeId) recent = default;
    }

    public bool TryGet(ulong shapeId, out Collider owner)
    {
        ref var recent = ref _recent[Slot(shapeId)];
        if (recent.Owner is { } known && recent.ShapeId == shapeId)
        {
            owner = known;
            return true;
        }
        if (!_owners.TryGetValue(shapeId, out owner!)) return false;
        recent = new Recent(shapeId, owner);
        return true;
    }

    public Collider? Find(ulong shapeId) => TryGet(shapeId, out var owner) ? owner : null;

    private static int Slot(ulong shapeId) => (int)(shapeId & (RecentSlots - 1));

    private readonly record struct Recent(ulong ShapeId, Collider? Owner);
}
