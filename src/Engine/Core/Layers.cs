namespace MiniGolf.Engine;

/// <summary>
/// The named physics layers of the game (at most 32). Scene files name layers by these names;
/// which layers collide with which is the physics world's collision matrix.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Wall = 8;
    public const int Triangle = 9;
    public const int PaperMache = 10;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
        Names[Wall] = "Wall";
        Names[Triangle] = "triangle";
        Names[PaperMache] = "PaperMache";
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
