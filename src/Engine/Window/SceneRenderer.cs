using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// Draws the 3D scene for every enabled camera: the opaque objects from front to back, the sky behind
/// them, then the transparent ones from back to front with the depth buffer read but not written.
/// The order is for a software renderer as much as for a GPU: drawn nearest first, a hidden surface
/// fails the depth test before its pixels are shaded, and the sky, drawn at the far plane after the
/// opaque objects, is shaded only where nothing covers it. Every list is kept from frame to frame and
/// sorted in place, so drawing allocates nothing.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const uint GlDepthBufferBit = 0x100;

    private readonly GpuResources _gpu;
    private readonly ILog _log;
    private readonly Raylib_cs.Shader _litShader;
    private readonly Raylib_cs.Shader _unlitShader;
    private readonly Raylib_cs.Material _lit;
    private readonly Raylib_cs.Material _unlit;
    private readonly Texture2D _white;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locBlobCount, _locBlobs;
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<(float Distance, int Order, MeshRenderer Renderer)> _opaque = [];
    private readonly List<(float Distance, int Order, MeshRenderer Renderer)> _transparent = [];
    private readonly Vector4[] _blobs = new Vector4[ShaderSources.MaxBlobShadows];
    private bool _depthClearMissing;

    public SceneRenderer(GpuResources gpu, ILog log)
    {
        _gpu = gpu;
        _log = log;
        _litShader = Load("Diffuse", ShaderSources.Diffuse);
        _unlitShader = Load("Unlit", ShaderSources.Unlit);
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = _litShader;
        _unlit = Raylib.LoadMaterialDefault();
        _unlit.Shader = _unlitShader;
        _white = _lit.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _locLightDir = Raylib.GetShaderLocation(_litShader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_litShader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_litShader, "ambient");
        _locBlobCount = Raylib.GetShaderLocation(_litShader, "blobCount");
        _locBlobs = Raylib.GetShaderLocation(_litShader, "blobs");
    }

    public int ObjectsDrawn { get; private set; }

    public void Draw(World world)
    {
        ObjectsDrawn = 0;
        var cameras = _cameras;
        Camera.AllInDrawOrder(world, cameras);
        if (cameras.Count == 0)
        {
            DrawSky(world);
            return;
        }
        var renderers = _renderers;
        world.FindObjectsOfType(renderers);
        SetLighting(world, renderers);
        bool first = true;
        foreach (var camera in cameras)
        {
            switch (camera.ClearFlags)
            {
                case CameraClearFlags.Sky:
                    // the sky itself is drawn behind the opaque objects (see DrawFrom)
                    if (!first) Raylib.ClearBackground(Color.Black.ToRaylib());
                    break;
                case CameraClearFlags.SolidColor:
                    Raylib.ClearBackground((camera.BackgroundColor with { A = 1 }).ToRaylib());
                    break;
                case CameraClearFlags.DepthOnly:
                    ClearDepth();
                    break;
            }
            first = false;
            DrawFrom(world, camera, renderers);
        }
    }

    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private void DrawFrom(World world, Camera camera, List<MeshRenderer> renderers)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D
        {
            Position = eye,
            Target = eye + t.Forward,
            Up = t.Up,
            FovY = camera.Orthographic ? 2f * camera.OrthographicSize : Math.Clamp(camera.FieldOfView, 1f, 179f),
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(1e-4f, camera.NearClip), Math.Max(camera.NearClip + 1e-3f, camera.FarClip));
        Raylib.BeginMode3D(view);
        // The game's world reads like a level editor's: looking along +Z with +Y up, +X is to the
        // right and a positive turn about +Y turns right. Mirror the picture to show it that way
        // (the camera maths in Camera.ProjectionMatrix does the same), which also flips which faces
        // point at the viewer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFaceFront);

        _opaque.Clear();
        _transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null) continue;
            var entry = (Vector3.DistanceSquared(eye, r.WorldBounds!.Value.Center), i, r);
            if (r.SharedMaterial.Shader.IsTransparent) _transparent.Add(entry);
            else _opaque.Add(entry);
        }
        // nearest first, so that what they hide is not shaded; equal distances in the order made
        _opaque.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        foreach (var (_, _, r) in _opaque) DrawOne(r);
        if (camera.ClearFlags == CameraClearFlags.Sky) DrawSkyBehind(world);
        if (_transparent.Count > 0)
        {
            // farthest first, each blended over what is behind it; depth is tested but not written
            _transparent.Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            foreach (var (_, _, r) in _transparent) DrawOne(r);
            Raylib.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceBack);
        Raylib.EndMode3D();
    }

    private void DrawOne(MeshRenderer renderer)
    {
        var material = renderer.SharedMaterial;
        var gpuMesh = _gpu.Mesh(renderer.Mesh!);
        var m = material.Shader.IsLit ? _lit : _unlit;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = material.Color.ToRaylib();
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture is { } tex ? _gpu.Texture(tex) : _white;
        Raylib.DrawMesh(gpuMesh, m, renderer.Transform.LocalToWorld.ToRaylib());
        ObjectsDrawn++;
    }

    private void SetLighting(World world, List<MeshRenderer> renderers)
    {
        var light = Light.Strongest(world);
        var dir = light is null ? -Vector3.UnitY : Vector3.Normalize(light.Direction);
        var col = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * MathF.Max(0f, light.Intensity);
        var amb = RenderSettings.Of(world).AmbientLight;
        Raylib.SetShaderValue(_litShader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _locLightColor, col, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        int count = 0;
        foreach (var r in renderers)
        {
            if (!r.CastsBlobShadow || r.Mesh is null || count == _blobs.Length) continue;
            var b = r.WorldBounds!.Value;
            _blobs[count++] = new Vector4(b.Center, MathF.Max(1e-3f, (b.Size.X + b.Size.Z) / 4f));
        }
        Raylib.SetShaderValue(_litShader, _locBlobCount, count, ShaderUniformDataType.Int);
        if (count > 0) Raylib.SetShaderValueV(_litShader, _locBlobs, _blobs, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>
    /// The sky gradient over the whole view at the far plane, depth tested and not written: after the
    /// opaque objects it fills only the pixels they left empty.
    /// </summary>
    private static void DrawSkyBehind(World world)
    {
        var s = RenderSettings.Of(world);
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // just in front of the far plane, in clip space: x and y from -1 to 1, the top at +1
        const float z = 0.99999f;
        var top = s.SkyTop.ToRaylib();
        var horizon = s.SkyHorizon.ToRaylib();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, z);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Rlgl.Vertex3f(-1f, -1f, z);
        Rlgl.Vertex3f(1f, -1f, z);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private static void DrawSky(World world)
    {
        var s = RenderSettings.Of(world);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), s.SkyTop.ToRaylib(), s.SkyHorizon.ToRaylib());
    }

    private void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (_depthClearMissing) return;
        try { GlClear(GlDepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _depthClearMissing = true;
            _log.Warning($"Depth-only cameras cannot clear depth here ({e.Message}); they draw into the same depth.");
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    private Raylib_cs.Shader Load(string name, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            _log.Error($"Shader '{name}' did not compile; objects using it are drawn with raylib's default shader.");
        return shader;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_litShader);
        Raylib.UnloadShader(_unlitShader);
    }
}
