namespace MiniGolf.Engine;

/// <summary>
/// The copies a backend keeps of assets (GPU meshes and textures, loaded sounds), by asset, each with
/// the asset's version it was made from. When a scene unloads, <see cref="ReleaseSceneCopies"/> releases
/// the copies of every asset that belonged to a scene (<see cref="Asset.BelongsToScene"/>), so neither
/// the copies nor the assets they hold stay behind; a copy still in use (a sound playing) goes as soon
/// as <see cref="ReleaseFinished"/> finds it free. A copy replaced by a newer version goes the same way.
/// </summary>
internal sealed class AssetCopies<TAsset, TCopy>(Action<TCopy> release, Func<TCopy, bool>? inUse = null) where TAsset : Asset
{
    private readonly Dictionary<TAsset, (int Version, TCopy Copy)> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<TCopy> _leaving = [];
    private readonly List<TAsset> _gone = [];

    /// <summary>Copies held.</summary>
    public int Count => _copies.Count;

    /// <summary>Copies released from their asset but still in use, waiting to go.</summary>
    public int Leaving => _leaving.Count;

    /// <summary>The copy of that version of the asset, if one is held.</summary>
    public bool TryGet(TAsset asset, int version, out TCopy copy)
    {
        if (_copies.TryGetValue(asset, out var held) && held.Version == version)
        {
            copy = held.Copy;
            return true;
        }
        copy = default!;
        return false;
    }

    /// <summary>Holds a new copy of the asset; the one it replaces, if any, is released.</summary>
    public void Set(TAsset asset, int version, TCopy copy)
    {
        if (_copies.TryGetValue(asset, out var old)) Retire(old.Copy);
        _copies[asset] = (version, copy);
    }

    /// <summary>Releases the copies of the assets that belonged to a scene; those of the world's own assets stay.</summary>
    public void ReleaseSceneCopies()
    {
        _gone.Clear();
        foreach (var (asset, held) in _copies)
            if (asset.BelongsToScene)
            {
                _gone.Add(asset);
                Retire(held.Copy);
            }
        foreach (var asset in _gone) _copies.Remove(asset);
        _gone.Clear();
    }

    /// <summary>Releases the copies that were waiting for their last use to end.</summary>
    public void ReleaseFinished()
    {
        for (int i = _leaving.Count - 1; i >= 0; i--)
            if (inUse is null || !inUse(_leaving[i]))
            {
                release(_leaving[i]);
                _leaving.RemoveAt(i);
            }
    }

    /// <summary>Releases every copy, in use or not (the backend is closing).</summary>
    public void Clear()
    {
        foreach (var (_, held) in _copies) release(held.Copy);
        foreach (var copy in _leaving) release(copy);
        _copies.Clear();
        _leaving.Clear();
    }

    private void Retire(TCopy copy)
    {
        if (inUse is not null && inUse(copy)) _leaving.Add(copy);
        else release(copy);
    }
}
