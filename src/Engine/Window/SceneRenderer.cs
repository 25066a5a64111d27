using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// Draws the 3D scene for every enabled camera, lit by the sun with its shadow map (see
/// <see cref="Shadows"/>): the opaque objects from front to back, the sky behind
/// them, then the transparent ones from back to front with the depth buffer read but not written.
/// The order is for a software renderer as much as for a GPU: drawn nearest first, a hidden surface
/// fails the depth test before its pixels are shaded, and the sky, drawn at the far plane after the
/// opaque objects, is shaded only where nothing covers it; nor is anything shaded where the GUI will
/// paint an opaque panel over the scene. Every list is kept from frame to frame and sorted in place,
/// so drawing allocates nothing.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const uint GlDepthBufferBit = 0x100;

    private readonly GpuResources _gpu;
    private readonly ILog _log;
    private readonly LitShader _litShader;
    private readonly Raylib_cs.Shader _unlitShader;
    private Raylib_cs.Material _lit; // its shader is the lit build each draw needs
    private readonly Raylib_cs.Material _unlit;
    private readonly Texture2D _white;
    private readonly Raylib_cs.Shader _depthShader;
    private readonly Raylib_cs.Material _depth;
    private RenderTexture2D _shadowTarget;
    private uint _shadowCopy; // what the lit shader reads: the map copied out of the target it is drawn in
    private bool _copyMissing;
    private int _shadowSize;
    private bool _shadowReady;
    private int _shadowSignature;
    private Matrix4x4 _lightViewProjection;
    private Vector2 _shadowTexel;
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<View> _views = [];
    private readonly StaticBatches _batches = new();
    private readonly Vector4[] _blobs = new Vector4[ShaderSources.MaxBlobShadows];
    private int _blobCount;
    private readonly Func<MeshRenderer, bool> _outOfSunMap;
    private Vector3 _lightDir;
    private Vector2 _fogRange;
    private ShadowReach.SunMap _sunMap;
    private int _mapSize;
    private bool _mapStale;
    private readonly List<ShadowReach.Caster> _casters = [];
    private bool _depthClearMissing;

    public SceneRenderer(GpuResources gpu, ILog log)
    {
        _outOfSunMap = r => OutOfSunMap(r.WorldBounds!.Value);
        _gpu = gpu;
        _log = log;
        _litShader = new LitShader(Load);
        _unlitShader = Load("Unlit", ShaderSources.Vertex, ShaderSources.Unlit);
        _lit = Raylib.LoadMaterialDefault();
        _unlit = Raylib.LoadMaterialDefault();
        _unlit.Shader = _unlitShader;
        _white = _lit.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _depthShader = Load("Depth", ShaderSources.Vertex, ShaderSources.Depth);
        _depth = Raylib.LoadMaterialDefault();
        _depth.Shader = _depthShader;
    }

    /// <summary>How the sun's shadows are drawn; the window sets it from the quality setting.</summary>
    public ShadowQuality Shadows { get; set; } = Engine.Shadows.Default;

    public int ObjectsDrawn { get; private set; }

    /// <summary>How many times the shadow map has been drawn since the window opened (a still view adds none).</summary>
    public int ShadowMapDraws { get; private set; }

    /// <summary>
    /// Works out the frame's drawing without touching the screen: the cameras, what each sees and in what
    /// order, the lighting and shadows each draw needs. The window does this while the rasterizer still
    /// finishes the last frame's picture, and draws with <see cref="Draw"/> once that is shown.
    /// </summary>
    public void Prepare(World world)
    {
        ObjectsDrawn = 0;
        var cameras = _cameras;
        Camera.AllInDrawOrder(world, cameras);
        while (_views.Count < cameras.Count) _views.Add(new View());
        if (cameras.Count == 0) return;
        var renderers = _renderers;
        world.FindObjectsOfType(renderers);
        TrackMotion(renderers);
        SetLighting(world, renderers);
        _batches.Gather(renderers, _outOfSunMap);
        for (int i = 0; i < cameras.Count; i++) PrepareView(cameras[i], _views[i], renderers);
    }

    /// <summary>
    /// How far through a frame's opaque triangles the drawn part is handed to the rasterizer. A software
    /// renderer (Mesa's) rasterizes a frame only once it is handed over, while the game's thread sets up
    /// all its triangles first, so the two do not overlap; handed over part of the way, the first part
    /// is rasterized while the rest (more triangles, the sky, the GUI) is set up. Once a frame only: each
    /// hand-over makes the rasterizer load and store the picture again (after every few draws, or before
    /// the GUI alone, the frame got slower). Worth 3-10% on the holes and about 20% on the main menu.
    /// </summary>
    private const float HandOverShare = 0.55f;

    private bool _handedOver;

    private void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        WindowBackend.GlFlush();
        _handedOver = true;
    }

    /// <summary>Draws what <see cref="Prepare"/> worked out.</summary>
    /// <param name="covers">Screen rectangles the GUI will paint over opaquely this frame (see <see cref="GuiRenderer.Covers"/>).</param>
    public void Draw(World world, IReadOnlyList<Rect> covers)
    {
        var cameras = _cameras;
        _handedOver = false;
        if (cameras.Count == 0)
        {
            DrawSky(world);
            return;
        }
        if (!DrawShadowMap())
        {
            // the map could not be made: what was to read it is lit without
            SetLighting(world, _renderers);
            for (int i = 0; i < cameras.Count; i++) PrepareView(cameras[i], _views[i], _renderers);
        }
        bool first = true;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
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
            DrawFrom(world, camera, _views[i], covers);
        }
    }

    /// <summary>What one camera draws this frame, nearest first, and what it sees through, farthest first.</summary>
    private sealed class View
    {
        public List<Entry> Opaque { get; } = [];
        public List<Entry> Transparent { get; } = [];
        public long OpaqueTriangles { get; set; }
    }

    /// <summary>Finds what the camera can see and sorts it for drawing, each with the light it needs.</summary>
    private void PrepareView(Camera camera, View lists, List<MeshRenderer> renderers)
    {
        var eye = camera.Transform.Position;
        var forward = Vector3.Normalize(camera.Transform.Forward);
        lists.Opaque.Clear();
        lists.Transparent.Clear();
        lists.OpaqueTriangles = 0;
        var frustum = ViewFrustum.Of(camera);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.InBatch) continue;
            var b = r.WorldBounds!.Value;
            if (!frustum.MaySee(b)) continue;
            Add(lists, b, r.SharedMaterial, i, r, null, PatchesReaching(b), MayBeMapped(b), eye, forward);
        }
        var parts = _batches.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!frustum.MaySee(part.Bounds)) continue;
            Add(lists, part.Bounds, part.Batch.Material, renderers.Count + i, null, part, PatchesReaching(part), MayBeMapped(part), eye, forward);
        }
        // by the build of the lit shader they need and its patches (a switch costs a software renderer more than a
        // draw), then nearest first, so that what they hide is not shaded; equal distances in the order made
        lists.Opaque.Sort(static (a, b) => a.Light.Build != b.Light.Build ? a.Light.Build.CompareTo(b.Light.Build)
            : a.Light.Patches != b.Light.Patches ? a.Light.Patches.CompareTo(b.Light.Patches)
            : a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        // farthest first, each blended over what is behind it
        lists.Transparent.Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
    }

    /// <summary>Puts a draw (an object alone or a batch's part) on the list it belongs to, with the light it needs.</summary>
    private void Add(View lists, Aabb b, Material material, int order, MeshRenderer? renderer, StaticBatches.Part? part, uint patches, bool mapped, Vector3 eye, Vector3 forward)
    {
        var light = LightFor(material, patches, mapped, Hazed(b, eye, forward));
        int triangles = part is not null ? part.Mesh.TriangleCount : renderer!.Mesh!.TriangleCount;
        if (material.Shader.IsTransparent) lists.Transparent.Add(new(Vector3.DistanceSquared(eye, b.Center), order, renderer, part, light, triangles));
        else
        {
            // opaque ones by the far side of their bounds, so a wide ground sheet under everything comes last
            lists.Opaque.Add(new(FarSide(eye, b), order, renderer, part, light, triangles));
            lists.OpaqueTriangles += triangles;
        }
    }

    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private void DrawFrom(World world, Camera camera, View lists, IReadOnlyList<Rect> covers)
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
        _litShader.SetView(eye, t.Forward);
        Raylib.BeginMode3D(view);
        HideCovered(covers);
        // The game's world reads like a level editor's: looking along +Z with +Y up, +X is to the
        // right and a positive turn about +Y turns right. Mirror the picture to show it that way
        // (the camera maths in Camera.ProjectionMatrix does the same), which also flips which faces
        // point at the viewer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFaceFront);

        if (_shadowReady)
        {
            Rlgl.ActiveTextureSlot(ShaderSources.ShadowMapSlot);
            Rlgl.EnableTexture(MapToRead);
            Rlgl.ActiveTextureSlot(0);
        }
        // what is drawn so far goes to the rasterizer once a frame, part of the way through (see HandOverShare)
        long drawn = 0;
        foreach (var e in lists.Opaque)
        {
            DrawEither(e);
            drawn += e.Triangles;
            if (!_handedOver && drawn >= lists.OpaqueTriangles * HandOverShare) HandOver();
        }
        if (camera.ClearFlags == CameraClearFlags.Sky) DrawSkyBehind(world, camera);
        if (lists.Transparent.Count > 0)
        {
            // depth is tested but not written
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            foreach (var e in lists.Transparent) DrawEither(e);
            Raylib.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        if (_shadowReady)
        {
            Rlgl.ActiveTextureSlot(ShaderSources.ShadowMapSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetCullFace(CullFaceBack);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Marks the screen the GUI will paint over as nearer than anything, so the depth test drops the
    /// scene's pixels there before they are shaded (on a software renderer shading is most of a
    /// frame). Each rectangle is taken in by a pixel, so no pixel the GUI leaves open can be lost.
    /// </summary>
    private static void HideCovered(IReadOnlyList<Rect> covers)
    {
        if (covers.Count == 0) return;
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var saved = BeginClipSpace();
        Rlgl.ColorMask(false, false, false, false);
        // just behind the near plane, in clip space: x from -1 at the left, y from 1 at the top
        const float z = -0.99999f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 255);
        for (int i = 0; i < covers.Count; i++) // by index: a foreach over the interface would allocate
        {
            var r = covers[i];
            float left = r.X + 1f, right = r.XMax - 1f, top = r.Y + 1f, bottom = r.YMax - 1f;
            if (right <= left || bottom <= top) continue;
            float x0 = 2f * left / w - 1f, x1 = 2f * right / w - 1f, y0 = 1f - 2f * top / h, y1 = 1f - 2f * bottom / h;
            Rlgl.Vertex3f(x0, y0, z);
            Rlgl.Vertex3f(x0, y1, z);
            Rlgl.Vertex3f(x1, y1, z);
            Rlgl.Vertex3f(x1, y0, z);
        }
        Rlgl.End();
        EndClipSpace(saved);
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Starts drawing straight in clip space (x and y from -1 to 1, y up), without culling; gives the matrices to put back.</summary>
    private static (Matrix4x4 Projection, Matrix4x4 ModelView) BeginClipSpace()
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        return saved;
    }

    /// <summary>Draws what was given in clip space and puts the culling and the matrices back.</summary>
    private static void EndClipSpace((Matrix4x4 Projection, Matrix4x4 ModelView) saved)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(saved.Projection);
        Rlgl.SetMatrixModelView(saved.ModelView);
    }

    private static float FarSide(Vector3 eye, Aabb b) => Vector3.Distance(eye, b.Center) + b.Extents.Length();

    /// <summary>An entry of the frame's draw lists: an object drawn alone, or a part of a batch of look-alikes, and the light it is drawn in.</summary>
    private readonly record struct Entry(float Distance, int Order, MeshRenderer? Renderer, StaticBatches.Part? Part, DrawLight Light, int Triangles);

    /// <summary>The lit shader's build a draw needs (-1 for an unlit one) and the patches it shades.</summary>
    private readonly record struct DrawLight(int Build, uint Patches);

    private DrawLight LightFor(Material material, uint patches, bool mapped, bool hazed) =>
        material.Shader.IsLit ? new DrawLight(_litShader.BuildFor(patches, mapped, hazed), patches) : new DrawLight(-1, 0);

    /// <summary>Whether any of the bounds lies deeper in the view than where the haze starts.</summary>
    private bool Hazed(Aabb b, Vector3 eye, Vector3 forward)
    {
        if (!(_fogRange.Y > _fogRange.X)) return false;
        var e = b.Extents;
        float deepest = Vector3.Dot(b.Center - eye, forward) + MathF.Abs(forward.X) * e.X + MathF.Abs(forward.Y) * e.Y + MathF.Abs(forward.Z) * e.Z;
        return deepest > _fogRange.X;
    }

    private void DrawEither(in Entry e)
    {
        // a batch's mesh is in world space already
        if (e.Part is { } part) Draw(part.Mesh, part.Batch.Material, Matrix4x4.Identity, e.Light);
        else Draw(_gpu.Mesh(e.Renderer!.Mesh!), e.Renderer.SharedMaterial, e.Renderer.Transform.LocalToWorld, e.Light);
    }

    /// <summary>
    /// Which of the frame's soft patches may shade inside the bounds (bit i for patch i). What no patch
    /// and no mapped shadow can reach (the far ground, much of a hole's start view) is drawn without
    /// reading the map or shading patches.
    /// </summary>
    private uint PatchesReaching(Aabb b)
    {
        uint mask = 0;
        for (int i = 0; i < _blobCount; i++)
            if (ShadowReach.PatchMayShade(_blobs[i], _lightDir, b)) mask |= 1u << i;
        return mask;
    }

    /// <summary>Whether a mapped shadow may fall inside the bounds: only what the casters in the map can shade (nothing casts outside it).</summary>
    private bool OutOfSunMap(Aabb b) => !(_shadowReady && _sunMap.MayShade(b));

    /// <summary>A part of a batch whose objects no mapped shadow reaches is tested by its objects, which are far apart (the far ground's pieces).</summary>
    private uint PatchesReaching(StaticBatches.Part part)
    {
        if (!part.Batch.Apart) return PatchesReaching(part.Bounds);
        uint mask = 0;
        foreach (var r in part.Batch.Members) mask |= PatchesReaching(r.WorldBounds!.Value);
        return mask;
    }

    private bool MayBeMapped(StaticBatches.Part part) => !part.Batch.Apart && MayBeMapped(part.Bounds);

    /// <summary>Whether a draw must read the shadow map: some caster lies across the light from it, nearer the sun.</summary>
    private bool MayBeMapped(Aabb b) => _shadowReady && _sunMap.MayShadeBehindACaster(b);

    /// <summary>The scene has unloaded: the batches of its objects go with it.</summary>
    public void ReleaseSceneCopies() => _batches.Clear();

    private void Draw(Raylib_cs.Mesh mesh, Material material, Matrix4x4 world, DrawLight light)
    {
        var m = _unlit;
        if (light.Build >= 0)
        {
            _lit.Shader = _litShader.Use(light.Build, light.Patches);
            m = _lit;
        }
        m.Maps[(int)MaterialMapIndex.Albedo].Color = material.Color.ToRaylib();
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture is { } tex ? _gpu.Texture(tex) : _white;
        Raylib.DrawMesh(mesh, m, world.ToRaylib());
        ObjectsDrawn++;
    }

    private void SetLighting(World world, List<MeshRenderer> renderers)
    {
        var light = Light.Strongest(world);
        var dir = light is null ? -Vector3.UnitY : Vector3.Normalize(light.Direction);
        var col = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * MathF.Max(0f, light.Intensity);
        var settings = RenderSettings.Of(world);
        FitShadowMap(renderers, dir, light is not null);
        int count = 0;
        foreach (var r in renderers)
        {
            // the ball's patch, and a patch under each caster that is on the move while shadows are mapped
            bool moving = _shadowReady && IsCaster(r) && r.StillFrames < StillFramesToMap;
            if (!(r.CastsBlobShadow || moving) || r.Mesh is null || count == _blobs.Length) continue;
            var b = r.WorldBounds!.Value;
            _blobs[count++] = new Vector4(b.Center, MathF.Max(1e-3f, (b.Size.X + b.Size.Z) / 4f));
        }
        _blobCount = count;
        _lightDir = dir;
        _fogRange = new Vector2(settings.FogStart, settings.FogEnd);
        var amb = settings.AmbientLight;
        var fog = settings.SkyHorizon;
        _litShader.Begin(new LitShader.FrameLight(
            dir, col, new Vector3(amb.R, amb.G, amb.B), new Vector3(fog.R, fog.G, fog.B), _fogRange,
            _shadowReady, Shadows == ShadowQuality.High ? 4 : 1, _lightViewProjection, _shadowTexel), _blobs.AsSpan(0, count));
    }

    /// <summary>
    /// The sky behind a camera's view at the far plane, depth tested and not written, so after the
    /// opaque objects it fills only the pixels they left empty: the horizon's colour at the horizon
    /// (where a perspective camera without roll sees it), shading to the zenith's colour where the view
    /// looks higher, and the horizon's haze below it, where the ground fades into the distance.
    /// </summary>
    private static void DrawSkyBehind(World world, Camera camera)
    {
        var s = RenderSettings.Of(world);
        var (line, top) = Horizon(s, camera);
        var saved = BeginClipSpace();
        Rlgl.DisableDepthMask();
        // just in front of the far plane, in clip space: x and y from -1 to 1, the top at +1
        const float z = 0.99999f;
        var zenith = top.ToRaylib();
        var horizon = s.SkyHorizon.ToRaylib();
        float y = Math.Clamp(line, -1f, 1f);
        Rlgl.Begin(DrawMode.Quads);
        if (y < 1f)
        {
            Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, 255);
            Rlgl.Vertex3f(-1f, 1f, z);
            Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
            Rlgl.Vertex3f(-1f, y, z);
            Rlgl.Vertex3f(1f, y, z);
            Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, 255);
            Rlgl.Vertex3f(1f, 1f, z);
        }
        if (y > -1f)
        {
            Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
            Rlgl.Vertex3f(-1f, y, z);
            Rlgl.Vertex3f(-1f, -1f, z);
            Rlgl.Vertex3f(1f, -1f, z);
            Rlgl.Vertex3f(1f, y, z);
        }
        Rlgl.End();
        EndClipSpace(saved);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The horizon's height in the view (-1 at the bottom, 1 at the top) and the sky's colour at the view's top edge.</summary>
    private static (float Line, Color Top) Horizon(RenderSettings.Values s, Camera? camera)
    {
        if (camera is null || camera.Orthographic) return (-1f, s.SkyTop);
        var f = camera.Transform.Forward;
        float half = Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * EulerMath.DegToRad;
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)); // up is positive
        float line = MathF.Tan(-pitch) / MathF.Tan(half);
        var top = Color.Lerp(s.SkyHorizon, s.SkyTop, Math.Clamp((pitch + half) / (55f * EulerMath.DegToRad), 0f, 1f));
        return (line, top);
    }

    /// <summary>The sky over the whole screen when no camera draws.</summary>
    private static void DrawSky(World world)
    {
        var s = RenderSettings.Of(world);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), s.SkyTop.ToRaylib(), s.SkyHorizon.ToRaylib());
    }

    private static bool IsCaster(MeshRenderer r) =>
        r.Mesh is not null && r.CastsShadows && !r.CastsBlobShadow && r.SharedMaterial.Shader is { IsLit: true, IsTransparent: false };

    /// <summary>
    /// Frames a caster must have kept still to be in the shadow map: one that moves (a spinning blade, a
    /// sliding block) is left out and gets a soft patch instead, so the map need not be drawn every frame.
    /// </summary>
    private const int StillFramesToMap = 30;

    private static bool CastsSunShadow(MeshRenderer r) => IsCaster(r) && r.StillFrames >= StillFramesToMap;

    /// <summary>Counts, for each object, the frames since it last moved (one seen for the first time counts as still).</summary>
    private static void TrackMotion(List<MeshRenderer> renderers)
    {
        foreach (var r in renderers)
        {
            if (r.Mesh is null) continue;
            var m = r.Transform.LocalToWorld;
            if (!r.MotionSeen)
            {
                r.MotionSeen = true;
                r.LastMatrix = m;
                r.StillFrames = StillFramesToMap;
            }
            else if (m != r.LastMatrix)
            {
                r.LastMatrix = m;
                r.StillFrames = 0;
            }
            else if (r.StillFrames < StillFramesToMap) r.StillFrames++;
        }
    }

    /// <summary>
    /// Fits the sun's view round every shadow caster's bounds, only when a caster, its mesh or the sun
    /// has changed since the last time (a still view fits none); the map itself is drawn by
    /// <see cref="DrawShadowMap"/>. Until then the frame is worked out as if it were drawn.
    /// </summary>
    private void FitShadowMap(List<MeshRenderer> renderers, Vector3 lightDir, bool hasLight)
    {
        int size = Engine.Shadows.MapSize(Shadows);
        if (size == 0 || !hasLight)
        {
            _shadowReady = _mapStale = false;
            return;
        }
        var hash = new HashCode();
        hash.Add(size);
        hash.Add(lightDir);
        bool any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (!CastsSunShadow(r)) continue;
            var m = r.LastMatrix;
            hash.Add(m);
            hash.Add(r.Mesh!.Version);
            hash.Add(RuntimeHelpers.GetHashCode(r.Mesh));
            var b = r.Mesh.Bounds.Transformed(m);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        if (!any)
        {
            _shadowReady = _mapStale = false;
            return;
        }
        int signature = hash.ToHashCode();
        if (_shadowReady && signature == _shadowSignature && size == _shadowSize) return;

        // the sun's view: looking along the light at the casters' centre, wide enough for their corners
        var centre = (min + max) * 0.5f;
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float radius = ((max - min) * 0.5f).Length();
        var eye = centre - lightDir * (radius + 2f);
        float near = 0.05f, far = 2f * radius + 4f;
        float texel;
        var fit = SunProjection.Fit(lightDir, new Aabb(min, max), eye, near, far, size);
        // the view the reach tests work in: the map's own grid, or a plain one along the light
        var look = fit?.View ?? Matrix4x4.CreateLookAt(eye, centre, up);
        float reach = 0f;
        var castersMin = new Vector2(float.MaxValue);
        var castersMax = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var v = Vector3.Transform(ShadowReach.Corner(new Aabb(min, max), i), look);
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)));
            castersMin = Vector2.Min(castersMin, new Vector2(v.X, v.Y));
            castersMax = Vector2.Max(castersMax, new Vector2(v.X, v.Y));
        }
        reach += 0.5f;
        if (fit is { } sheared)
        {
            _lightViewProjection = sheared.LightViewProjection;
            texel = sheared.Texel;
        }
        else
        {
            // a plain orthographic view along the light, as raylib's 3D mode sets it for a square target
            _lightViewProjection = Raymath.MatrixMultiply(Raymath.MatrixLookAt(eye, centre, up), Raymath.MatrixOrtho(-reach, reach, -reach, reach, near, far));
            texel = 2f * reach / size;
        }
        _shadowTexel = new Vector2(0.6f / size, 1.5f * texel);
        _casters.Clear();
        foreach (var r in renderers)
            if (CastsSunShadow(r)) _casters.Add(ShadowReach.InSunView(r.Mesh!.Bounds.Transformed(r.LastMatrix), look));
        // the shader reads the map off along the normal, and its blended read takes in the next texel
        _sunMap = new ShadowReach.SunMap(look, castersMin, castersMax, near, far, _shadowTexel.Y + texel, _casters);
        _shadowSignature = signature;
        _mapSize = size;
        _shadowReady = _mapStale = true;
    }

    /// <summary>
    /// Draws the depth of every shadow caster as the sun sees it, when <see cref="FitShadowMap"/> fitted
    /// the view afresh. False when the map could not be made (shadows are then off).
    /// </summary>
    private bool DrawShadowMap()
    {
        if (!_mapStale) return true;
        _mapStale = false;
        EnsureShadowTarget(_mapSize);
        if (_shadowTarget.Id == 0)
        {
            _shadowReady = false;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_shadowTarget);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        // the whole projection as the view, so each mesh is drawn through exactly what the lit shader reads with
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(_lightViewProjection);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var r in _renderers)
            if (CastsSunShadow(r)) Raylib.DrawMesh(_gpu.Mesh(r.Mesh!), _depth, r.LastMatrix.ToRaylib());
        Rlgl.DrawRenderBatchActive();
        CopyForReading();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D(); // puts back the projection and the depth test as raylib's 3D mode does
        Raylib.EndTextureMode();
        ShadowMapDraws++;
        return true;
    }

    private void EnsureShadowTarget(int size)
    {
        if (_shadowSize == size && _shadowTarget.Id != 0) return;
        FreeShadowTarget();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        bool complete = true;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        try { SetComparing(depth); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _log.Warning($"The shadow map cannot compare depths here ({e.Message}); shadows are off.");
            complete = false;
        }
        complete = complete && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            _log.Warning("The shadow map could not be made here; shadows are off.");
            Rlgl.UnloadFramebuffer(fbo);
            Shadows = ShadowQuality.Off;
            return;
        }
        _shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        _shadowSize = size;
    }

    /// <summary>Makes a depth texture read through comparisons, blended between texels, as the lit shader reads the map.</summary>
    private static void SetComparing(uint texture)
    {
        Rlgl.EnableTexture(texture);
        try
        {
            GlTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
            GlTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
            GlTexParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
            GlTexParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
        }
        finally { Rlgl.DisableTexture(); }
    }

    /// <summary>
    /// Copies the map just drawn into a texture that is never drawn into. Mesa's software renderer takes
    /// a texture that has been a drawing target for one still being drawn, so the first draw of every
    /// frame that read the target waited for the rasterizer to finish what the frame had drawn so far
    /// (most of a millisecond a frame); the copy is read without that wait. Where copying is missing the
    /// target itself is read.
    /// </summary>
    private void CopyForReading()
    {
        if (_copyMissing) return;
        try
        {
            if (_shadowCopy == 0)
            {
                _shadowCopy = Rlgl.LoadTextureDepth(_mapSize, _mapSize, false);
                if (_shadowCopy == 0)
                {
                    _copyMissing = true;
                    return;
                }
                SetComparing(_shadowCopy);
            }
            GlCopyImageSubData(_shadowTarget.Depth.Id, GlTexture2D, 0, 0, 0, 0, _shadowCopy, GlTexture2D, 0, 0, 0, 0, _mapSize, _mapSize, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _copyMissing = true;
            FreeShadowCopy();
            _log.Info($"The shadow map cannot be copied here ({e.Message}); it is read where it is drawn.");
        }
    }

    /// <summary>The depth texture the lit shader reads: the copy, or the target where copying is missing.</summary>
    private uint MapToRead => _shadowCopy != 0 ? _shadowCopy : _shadowTarget.Depth.Id;

    private void FreeShadowCopy()
    {
        if (_shadowCopy == 0) return;
        Rlgl.UnloadTexture(_shadowCopy);
        _shadowCopy = 0;
    }

    private void FreeShadowTarget()
    {
        FreeShadowCopy();
        if (_shadowTarget.Id == 0) return;
        Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        _shadowTarget = default;
        _shadowSize = 0;
        _shadowReady = false;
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

    private const int GlTexture2D = 0x0DE1, GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E,
        GlLequal = 0x0203, GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601;

    [LibraryImport("libGL.so.1", EntryPoint = "glCopyImageSubData")]
    private static partial void GlCopyImageSubData(uint source, int sourceTarget, int sourceLevel, int sourceX, int sourceY, int sourceZ,
        uint destination, int destinationTarget, int destinationLevel, int destinationX, int destinationY, int destinationZ, int width, int height, int depth);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(int target, int name, int value);


    private Raylib_cs.Shader Load(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            _log.Error($"Shader '{name}' did not compile; objects using it are drawn with raylib's default shader.");
        return shader;
    }

    public void Dispose()
    {
        _batches.Dispose();
        FreeShadowTarget();
        Raylib.UnloadShader(_depthShader);
        _litShader.Dispose();
        Raylib.UnloadShader(_unlitShader);
    }
}
