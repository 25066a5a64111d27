using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// Looks along its object's forward axis (+Z) with +Y up. Every enabled camera draws, in order of
/// <see cref="Depth"/> (lowest first); a camera that clears to the sky or a colour paints over those
/// before it, a depth-only camera draws on top of them.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.05f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The camera's picture size in pixels: the screen.</summary>
    public int PixelWidth => World.Backend.ScreenWidth;
    public int PixelHeight => World.Backend.ScreenHeight;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>
    /// The main camera: the first enabled camera tagged "MainCamera", else the enabled camera that
    /// draws first, else null.
    /// </summary>
    public static Camera? Main => MainOf(World.Current);

    public static Camera? MainOf(World world)
    {
        Camera? first = null;
        var all = world.ComponentsOf<Camera>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsLive) continue;
            if (c.SceneObject.CompareTag(MainCameraTag)) return c;
            if (first is null || c.Depth < first.Depth) first = c;
        }
        return first;
    }

    /// <summary>The enabled cameras in drawing order, in a new list.</summary>
    public static List<Camera> AllInDrawOrder(World world)
    {
        var list = new List<Camera>();
        AllInDrawOrder(world, list);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled cameras in drawing order, lowest
    /// <see cref="Depth"/> first and equal depths in the order they were made, allocating nothing.
    /// </summary>
    public static void AllInDrawOrder(World world, List<Camera> results)
    {
        world.FindObjectsOfType(results);
        // a stable insertion sort in place: a handful of cameras, mostly in order already
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            for (; j >= 0 && results[j].Depth > c.Depth; j--) results[j + 1] = results[j];
            results[j + 1] = c;
        }
    }

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    /// <summary>
    /// Eye space to clip space. The picture is mirrored left to right so that, looking along +Z with
    /// +Y up, +X is on the right of the screen: a positive turn about +Y then turns right, as course
    /// authors expect.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreateScale(-1f, 1f, 1f) * (Orthographic
        ? Matrix4x4.CreateOrthographic(2 * OrthographicSize * Aspect, 2 * OrthographicSize, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * EulerMath.DegToRad, Aspect, NearClip, FarClip));

    /// <summary>A world point to screen pixels from the bottom-left, and its distance in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(float.NaN, float.NaN, depth);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector3((ndc.X + 1) / 2 * PixelWidth, (ndc.Y + 1) / 2 * PixelHeight, depth);
    }

    /// <summary>The ray from the camera through a screen point given in pixels from the bottom-left.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var ndc = new Vector2(screen.X / Math.Max(1, PixelWidth) * 2 - 1, screen.Y / Math.Max(1, PixelHeight) * 2 - 1);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inverse);
        var near = Unproject(new Vector4(ndc, 0, 1), inverse);
        var far = Unproject(new Vector4(ndc, 1, 1), inverse);
        return (near, Vector3.Normalize(far - near));

        static Vector3 Unproject(Vector4 p, Matrix4x4 inv)
        {
            var w = Vector4.Transform(p, inv);
            return new Vector3(w.X, w.Y, w.Z) / w.W;
        }
    }
}
