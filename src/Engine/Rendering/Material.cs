namespace MiniGolf.Engine;

/// <summary>
/// A look: a colour (its alpha is the opacity for transparent shaders), an optional texture and a
/// shader. A <see cref="MeshRenderer"/> hands out its own copy through <see cref="MeshRenderer.Material"/>,
/// so changing one object's look leaves the others that started from the same material alone.
/// </summary>
public sealed class Material
{
    private Shader _shader;

    public Material(string name = "Material", Shader? shader = null, Color? color = null)
    {
        Name = name;
        _shader = shader ?? Shader.Diffuse;
        Color = color ?? Color.White;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value), $"Material '{Name}' needs a shader; Shader.Find gives null for an unknown name.");
    }

    public Material Clone() => new(Name, _shader, Color) { MainTexture = MainTexture };

    public override string ToString() => $"{Name} ({_shader.Name}, {Color})";
}
