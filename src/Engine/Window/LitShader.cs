using System.Numerics;
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// The lit objects' shader, built for the number of soft patches it shades (0, 1, 2, 4 or 8) and the
/// reads of the shadow map it makes (0, 1 or 4), each build made the first time a frame needs it. A
/// software renderer runs every branch and every loop to its full length in every pixel, whatever a
/// uniform says, and a patch or a read costs about as much as the rest of the lighting, so each frame
/// draws with the smallest build that does its work (spare patch slots shade nothing), and what no
/// patch and no mapped shadow can reach (the far ground) with the build that has neither.
/// </summary>
internal sealed class LitShader(Func<string, string, string, Raylib_cs.Shader> load) : IDisposable
{
    private static readonly int[] Sizes = [0, 1, 2, 4, ShaderSources.MaxBlobShadows];

    private readonly Dictionary<(int Patches, int Taps), Build> _builds = [];
    private readonly Vector4[] _patches = new Vector4[ShaderSources.MaxBlobShadows];

    /// <summary>The build this frame draws with (chosen by <see cref="Begin"/>).</summary>
    private Build Current { get; set; } = null!;

    /// <summary>This frame's build without patches or shadow map, for what neither can reach.</summary>
    private Build Plain { get; set; } = null!;

    /// <summary>The shader of this frame's build.</summary>
    public Raylib_cs.Shader Shader => Current.Shader;

    /// <summary>The shader of this frame's build for surfaces that no patch and no mapped shadow can reach.</summary>
    public Raylib_cs.Shader PlainShader => Plain.Shader;

    /// <summary>Picks the builds for this frame's patches and gives them the frame's light, haze and patches.</summary>
    public void Begin(in FrameLight light, ReadOnlySpan<Vector4> patches)
    {
        int i = 0;
        while (Sizes[i] < patches.Length) i++;
        Current = Get(Sizes[i], light.ShadowOn ? light.ShadowTaps : 0);
        Plain = Get(0, 0);
        SetLight(Current, light);
        if (Plain != Current) SetLight(Plain, light);
        var b = Current;
        if (b.Patches == 0) return;
        patches.CopyTo(_patches);
        // a patch of no size far below the scene shades nothing
        _patches.AsSpan(patches.Length, b.Patches - patches.Length).Fill(new Vector4(0f, -1e6f, 0f, 1e-3f));
        Raylib.SetShaderValueV(b.Shader, b.Blobs, _patches, ShaderUniformDataType.Vec4, b.Patches);
    }

    private Build Get(int patches, int taps)
    {
        var key = (patches, taps);
        if (!_builds.TryGetValue(key, out var b))
            _builds[key] = b = new Build(load($"Diffuse ({patches} patches, {taps} shadow reads)", ShaderSources.LitVertex, ShaderSources.Diffuse(patches, taps)), patches);
        return b;
    }

    private static void SetLight(Build b, in FrameLight light)
    {
        var s = b.Shader;
        Raylib.SetShaderValue(s, b.LightDir, light.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, b.LightColor, light.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, b.Ambient, light.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, b.FogColor, light.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, b.FogRange, light.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(s, b.LightVP, light.LightViewProjection);
        Raylib.SetShaderValue(s, b.ShadowTexel, light.ShadowTexel, ShaderUniformDataType.Vec2);
    }

    /// <summary>Where a camera looks from, for the haze and the side of each surface that is seen.</summary>
    public void SetView(Vector3 eye, Vector3 forward)
    {
        var dir = Vector3.Normalize(forward);
        SetView(Current, eye, dir);
        if (Plain != Current) SetView(Plain, eye, dir);
    }

    private static void SetView(Build b, Vector3 eye, Vector3 dir)
    {
        Raylib.SetShaderValue(b.Shader, b.ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(b.Shader, b.ViewDir, dir, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        foreach (var b in _builds.Values) Raylib.UnloadShader(b.Shader);
        _builds.Clear();
    }

    /// <summary>The frame's lighting as the lit shader takes it.</summary>
    public readonly record struct FrameLight(
        Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 FogColor, Vector2 FogRange,
        bool ShadowOn, int ShadowTaps, Matrix4x4 LightViewProjection, Vector2 ShadowTexel);

    private sealed class Build
    {
        public Build(Raylib_cs.Shader shader, int patches)
        {
            Shader = shader;
            Patches = patches;
            int Loc(string name) => Raylib.GetShaderLocation(shader, name);
            LightDir = Loc("lightDir");
            LightColor = Loc("lightColor");
            Ambient = Loc("ambient");
            Blobs = Loc("blobs");
            ViewPos = Loc("viewPos");
            ViewDir = Loc("viewDir");
            FogColor = Loc("fogColor");
            FogRange = Loc("fogRange");
            LightVP = Loc("lightVP");
            ShadowTexel = Loc("shadowTexel");
            Raylib.SetShaderValue(shader, Loc("shadowMap"), ShaderSources.ShadowMapSlot, ShaderUniformDataType.Int);
        }

        public Raylib_cs.Shader Shader { get; }
        public int Patches { get; }
        public int LightDir { get; }
        public int LightColor { get; }
        public int Ambient { get; }
        public int Blobs { get; }
        public int ViewPos { get; }
        public int ViewDir { get; }
        public int FogColor { get; }
        public int FogRange { get; }
        public int LightVP { get; }
        public int ShadowTexel { get; }
    }
}
