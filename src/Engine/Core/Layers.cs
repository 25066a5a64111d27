namespace MiniGolf.Engine;

/// <summary>
/// The named physics layers (at most 32). The engine names its built-in ones; a game registers its own
/// with <see cref="Register"/> before its scene files load, and scene files name layers by these names.
/// Which layers collide with which is the physics world's collision matrix. The names are the same for
/// every world of the process, like the component types scene files can name.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly string?[] Names = new string?[32];
    private static readonly Lock Gate = new();

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>
    /// Names layer <paramref name="layer"/>. Naming a layer again by the same name does nothing; a layer
    /// that already has another name, or a name that another layer has, is refused.
    /// </summary>
    public static void Register(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Gate)
        {
            if (Names[layer] == name) return;
            if (Names[layer] is { } taken) throw new InvalidOperationException($"Layer {layer} is already \"{taken}\"; it cannot be \"{name}\" too.");
            if (NameToLayer(name) is var other and >= 0) throw new InvalidOperationException($"\"{name}\" is already layer {other}; it cannot be layer {layer} too.");
            Names[layer] = name;
        }
    }

    /// <summary>The layer's index, or -1 when no layer has that exact name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string NameOf(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int AllLayers = ~0;
}
