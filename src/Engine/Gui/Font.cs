namespace MiniGolf.Engine;

/// <summary>
/// A typeface at a pixel size, found by resource path ("Fonts/" + name). The built-in fonts use a
/// TrueType file of the system when there is one and raylib's own font otherwise; "_smaller" and
/// "_bigger" variants exist for "Sans" and "Bold". The window loads the glyphs the first time it draws.
/// </summary>
public sealed class Font
{
    public const string ResourceFolder = "Fonts/";

    private static readonly Dictionary<string, Font> BuiltIn = MakeBuiltIn();

    public Font(string name, int size, string? filePath = null)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), $"Font '{name}' needs a positive size, not {size}.");
        Name = name;
        Size = size;
        FilePath = filePath;
        Material = new Material(name, Shader.Unlit, Color.White);
    }

    /// <summary>The name without the folder, as "Sans_bigger".</summary>
    public string Name { get; }
    /// <summary>Pixel height of a line.</summary>
    public int Size { get; }
    /// <summary>A TrueType file, or null for raylib's own font.</summary>
    public string? FilePath { get; }
    /// <summary>The material text elements take with this font.</summary>
    public Material Material { get; }

    public static Font Default => BuiltIn["Sans"];

    /// <summary>
    /// The font at a resource path such as "Fonts/Sans_bigger": one registered with the world's assets
    /// under that path, else a built-in one; null when there is none (nothing is logged).
    /// </summary>
    public static Font? Find(string resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        if (World.HasCurrent && World.Current.Assets.TryGet<Font>(resourcePath, out var registered)) return registered;
        if (!resourcePath.StartsWith(ResourceFolder, StringComparison.Ordinal)) return null;
        return BuiltIn.GetValueOrDefault(resourcePath[ResourceFolder.Length..]);
    }

    public static IEnumerable<string> BuiltInNames => BuiltIn.Keys.Select(k => ResourceFolder + k);

    private static Dictionary<string, Font> MakeBuiltIn()
    {
        var regular = FirstExisting(
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/Library/Fonts/Arial.ttf",
            @"C:\Windows\Fonts\arial.ttf");
        var bold = FirstExisting(
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf",
            @"C:\Windows\Fonts\arialbd.ttf") ?? regular;
        var fonts = new Dictionary<string, Font>(StringComparer.Ordinal);
        void Add(string name, int size, string? path) => fonts[name] = new Font(name, size, path);
        Add("Sans", 22, regular);
        Add("Sans_smaller", 14, regular);
        Add("Sans_bigger", 44, regular);
        Add("Bold", 28, bold);
        Add("Bold_smaller", 18, bold);
        Add("Bold_bigger", 56, bold);
        Add("Title", 48, bold);
        return fonts;
    }

    private static string? FirstExisting(params string[] paths) => paths.FirstOrDefault(File.Exists);

    public override string ToString() => $"{Name} {Size}px";
}
