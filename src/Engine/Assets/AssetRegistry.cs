namespace MiniGolf.Engine;

/// <summary>
/// Assets by name (meshes, textures, clips, fonts, templates, materials), so scene files can name
/// them. Assets are made in code and registered here; names are unique per kind. A registered mesh,
/// texture or clip is shared by every scene: its GPU and sound copies stay while the world lives.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<(Type, string), object> _assets = [];

    public void Register<T>(string name, T asset) where T : class
    {
        (asset as Asset)?.KeepForWorld();
        _assets[(typeof(T), name)] = asset;
    }

    public bool TryGet<T>(string name, out T asset) where T : class
    {
        if (TryGet(typeof(T), name, out var found)) { asset = (T)found; return true; }
        asset = null!;
        return false;
    }

    public T Get<T>(string name) where T : class =>
        TryGet<T>(name, out var a) ? a : throw new KeyNotFoundException($"There is no {typeof(T).Name} asset named '{name}'.");

    /// <summary>Finds an asset of the given type or of a type derived from it.</summary>
    public bool TryGet(Type type, string name, out object asset)
    {
        if (_assets.TryGetValue((type, name), out asset!)) return true;
        foreach (var ((t, n), a) in _assets)
            if (n == name && type.IsAssignableFrom(t)) { asset = a; return true; }
        asset = null!;
        return false;
    }

    public IEnumerable<string> NamesOf<T>() => _assets.Keys.Where(k => typeof(T).IsAssignableFrom(k.Item1)).Select(k => k.Item2);
}
