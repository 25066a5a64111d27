namespace MiniGolf.Engine;

/// <summary>
/// How a material is drawn, found by name: "Diffuse" (lit by the directional light plus the ambient
/// colour), "Transparent/Diffuse" (the same, see-through by the colour's alpha, drawn after the opaque
/// objects from back to front) and "Unlit" (the colour and texture as they are). The window holds
/// the GPU programs; this is the name and how it sorts.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    public static readonly Shader Diffuse = Add(new Shader("Diffuse", ShaderKind.Diffuse, transparent: false));
    public static readonly Shader TransparentDiffuse = Add(new Shader("Transparent/Diffuse", ShaderKind.Diffuse, transparent: true));
    public static readonly Shader Unlit = Add(new Shader("Unlit", ShaderKind.Unlit, transparent: false));
    public static readonly Shader TransparentUnlit = Add(new Shader("Transparent/Unlit", ShaderKind.Unlit, transparent: true));

    private Shader(string name, ShaderKind kind, bool transparent)
    {
        Name = name;
        Kind = kind;
        IsTransparent = transparent;
    }

    public string Name { get; }
    /// <summary>Blended by alpha and drawn after everything opaque.</summary>
    public bool IsTransparent { get; }
    public bool IsLit => Kind == ShaderKind.Diffuse;
    internal ShaderKind Kind { get; }

    /// <summary>The shader of that name, or null (and a logged line) when there is none.</summary>
    public static Shader? Find(string name)
    {
        if (ByName.TryGetValue(name, out var s)) return s;
        if (World.HasCurrent) World.Current.Log.Warning($"There is no shader named '{name}' (known: {string.Join(", ", ByName.Keys)}).");
        return null;
    }

    public static IReadOnlyCollection<string> Names => ByName.Keys;

    private static Shader Add(Shader s)
    {
        ByName[s.Name] = s;
        return s;
    }

    public override string ToString() => Name;
}

internal enum ShaderKind
{
    Diffuse,
    Unlit,
}
