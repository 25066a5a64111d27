using System.Numerics;
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// The lit objects' shader, built for the number of soft patches it shades (0, 1, 2, 4 or 8) and the
/// reads of the shadow map it makes (0, 1 or 4), each build made the first time a draw needs it. A
/// software renderer runs every branch and every loop to its full length in every pixel, whatever a
/// uniform says, and a patch or a read costs about as much as the rest of the lighting, so each draw
/// gets the smallest build that does its work: only the patches that can reach what it draws (spare
/// slots shade nothing), the map only where a mapped shadow can fall, and the haze only where it starts.
/// </summary>
internal sealed class LitShader(Func<string, string, string, Raylib_cs.Shader> load) : IDisposable
{
    private static readonly int[] Sizes = [0, 1, 2, 4, ShaderSources.MaxBlobShadows];
    private static readonly int[] Taps = [0, 1, 4];

    private readonly Build?[] _builds = new Build?[Sizes.Length * Taps.Length * 2];
    private readonly Vector4[] _frame = new Vector4[ShaderSources.MaxBlobShadows];
    private readonly Vector4[] _upload = new Vector4[ShaderSources.MaxBlobShadows];
    private FrameLight _light;
    private Vector3 _eye, _forward;
    private int _lightStamp, _viewStamp;

    /// <summary>Takes the frame's light, haze and patches (as many as <see cref="ShaderSources.MaxBlobShadows"/>; a draw's patch mask indexes them).</summary>
    public void Begin(in FrameLight light, ReadOnlySpan<Vector4> patches)
    {
        _light = light;
        patches.CopyTo(_frame);
        _lightStamp++;
        _viewStamp++;
    }

    /// <summary>Where a camera looks from, for the haze and the side of each surface that is seen.</summary>
    public void SetView(Vector3 eye, Vector3 forward)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _viewStamp++;
    }

    /// <summary>
    /// The build a draw needs when the frame's patches in <paramref name="patchMask"/> may reach it (bit i
    /// for patch i), when <paramref name="mapped"/> the shadow map, and when <paramref name="hazed"/> the
    /// haze: draws sorted by it switch builds least.
    /// </summary>
    public int BuildFor(uint patchMask, bool mapped, bool hazed)
    {
        int count = System.Numerics.BitOperations.PopCount(patchMask);
        int size = 0;
        while (Sizes[size] < count) size++;
        int taps = mapped && _light.ShadowOn ? (_light.ShadowTaps >= 4 ? 2 : 1) : 0;
        return ((hazed ? 1 : 0) * Sizes.Length + size) * Taps.Length + taps;
    }

    /// <summary>The shader of a build (see <see cref="BuildFor"/>), its uniforms brought up to date for the patches in <paramref name="patchMask"/>.</summary>
    public Raylib_cs.Shader Use(int build, uint patchMask)
    {
        int taps = build % Taps.Length, size = build / Taps.Length % Sizes.Length;
        bool hazed = build / (Taps.Length * Sizes.Length) == 1;
        ref var slot = ref _builds[build];
        var b = slot ??= new Build(load($"Diffuse ({Sizes[size]} patches, {Taps[taps]} shadow reads{(hazed ? ", haze" : "")})", ShaderSources.LitVertex, ShaderSources.Diffuse(Sizes[size], Taps[taps], hazed)), Sizes[size]);
        if (b.LightStamp != _lightStamp)
        {
            SetLight(b, _light);
            b.LightStamp = _lightStamp;
            b.PatchStamp = -1;
        }
        if (b.ViewStamp != _viewStamp)
        {
            Raylib.SetShaderValue(b.Shader, b.ViewPos, _eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b.Shader, b.ViewDir, _forward, ShaderUniformDataType.Vec3);
            b.ViewStamp = _viewStamp;
        }
        if (b.Patches > 0 && (b.PatchStamp != _lightStamp || b.PatchMask != patchMask))
        {
            int n = 0;
            for (uint m = patchMask; m != 0; m &= m - 1) _upload[n++] = _frame[System.Numerics.BitOperations.TrailingZeroCount(m)];
            // a patch of no size far below the scene shades nothing
            _upload.AsSpan(n, b.Patches - n).Fill(new Vector4(0f, -1e6f, 0f, 1e-3f));
            Raylib.SetShaderValueV(b.Shader, b.Blobs, _upload, ShaderUniformDataType.Vec4, b.Patches);
            b.PatchMask = patchMask;
            b.PatchStamp = _lightStamp;
        }
        return b.Shader;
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

    public void Dispose()
    {
        for (int i = 0; i < _builds.Length; i++)
        {
            if (_builds[i] is { } b) Raylib.UnloadShader(b.Shader);
            _builds[i] = null;
        }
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

        /// <summary>Which frame's light and which view its uniforms hold, and which of the frame's patches.</summary>
        public int LightStamp { get; set; } = -1;
        public int ViewStamp { get; set; } = -1;
        public int PatchStamp { get; set; } = -1;
        public uint PatchMask { get; set; }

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
