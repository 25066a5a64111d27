using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// The GPU copies of the engine's CPU-side meshes, textures and fonts, made the first time each is
/// drawn and again when its version changes. The copies of a scene's own meshes and textures are
/// released when the scene unloads (<see cref="ReleaseSceneCopies"/>). Only the window creates this.
/// </summary>
internal sealed unsafe class GpuResources(ILog log) : IDisposable
{
    private readonly AssetCopies<Mesh, Raylib_cs.Mesh> _meshes = new(static m => Raylib.UnloadMesh(m));
    private readonly AssetCopies<Texture, Texture2D> _textures = new(static t => Raylib.UnloadTexture(t));
    private readonly AssetCopies<Texture, PictureSlices.Middle> _middles = new(static _ => { });
    private readonly Dictionary<Font, Raylib_cs.Font> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warned = [];

    public Raylib_cs.Mesh Mesh(Mesh mesh)
    {
        if (_meshes.TryGet(mesh, mesh.Version, out var held)) return held;
        var gpu = Upload(MeshShading.Flatten(mesh));
        _meshes.Set(mesh, mesh.Version, gpu);
        return gpu;
    }

    /// <summary>A triangle list on the GPU; its owner unloads it.</summary>
    public static Raylib_cs.Mesh Upload(MeshShading.Flattened flat)
    {
        var gpu = new Raylib_cs.Mesh
        {
            VertexCount = flat.VertexCount,
            TriangleCount = flat.VertexCount / 3,
            Vertices = Copy(flat.Positions),
            Normals = Copy(flat.Normals),
            Tangents = Copy(flat.FaceNormals),
            TexCoords = Copy(flat.Uvs),
        };
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public Texture2D Texture(Texture texture)
    {
        if (_textures.TryGet(texture, texture.Version, out var held)) return held;
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Tiled && texture.Smooth)
        {
            // bilinear within the nearest smaller copy: steady at a distance, and cheaper than blending two copies
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        }
        else Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _textures.Set(texture, texture.Version, gpu);
        return gpu;
    }

    /// <summary>The picture's one-coloured middle (see <see cref="PictureSlices"/>), found once per version.</summary>
    public PictureSlices.Middle Middle(Texture texture)
    {
        if (_middles.TryGet(texture, texture.Version, out var held)) return held;
        var middle = PictureSlices.FindMiddle(texture);
        _middles.Set(texture, texture.Version, middle);
        return middle;
    }

    public Raylib_cs.Font Font(Font font)
    {
        if (_fonts.TryGetValue(font, out var f)) return f;
        f = Raylib.GetFontDefault();
        if (font.FilePath is { } path)
        {
            if (File.Exists(path))
            {
                var loaded = Raylib.LoadFontEx(path, font.Size, null, 0);
                if (loaded.Texture.Id != 0 && loaded.GlyphCount > 0)
                {
                    Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                    f = loaded;
                }
                else Warn($"Font '{font.Name}': could not read {path}; using the built-in font.");
            }
            else Warn($"Font '{font.Name}': {path} is missing; using the built-in font.");
        }
        _fonts[font] = f;
        return f;
    }

    /// <summary>Letter spacing that suits the font: raylib's own font needs a little air.</summary>
    public static float Spacing(Raylib_cs.Font gpu, int size) =>
        gpu.Texture.Id == Raylib.GetFontDefault().Texture.Id ? MathF.Max(1f, size / 10f) : 0f;

    private void Warn(string line)
    {
        if (_warned.Add(line)) log.Warning(line);
    }

    private static float* Copy(float[] data)
    {
        var p = (float*)Raylib.MemAlloc((uint)(data.Length * sizeof(float)));
        data.AsSpan().CopyTo(new Span<float>(p, data.Length));
        return p;
    }

    /// <summary>GPU meshes and textures held now.</summary>
    public (int Meshes, int Textures) Count => (_meshes.Count, _textures.Count);

    /// <summary>Releases the GPU copies of the meshes and textures made for a scene (the scene has just unloaded).</summary>
    public void ReleaseSceneCopies()
    {
        _meshes.ReleaseSceneCopies();
        _textures.ReleaseSceneCopies();
        _middles.ReleaseSceneCopies();
    }

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var (_, f) in _fonts)
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        _meshes.Clear();
        _textures.Clear();
        _middles.Clear();
        _fonts.Clear();
    }
}
