using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The camera while the player aims, on the main camera's object. Each time the ball enters AIM it
/// turns the ball to face the cup and glides the camera, in <see cref="rotateTowardsTime"/> seconds,
/// from wherever it was to a pose fixed in the ball's own frame; the ball takes aiming input only once
/// the glide is over (<see cref="isNotAiming"/>). After the glide the camera stays locked to that pose
/// as the ball turns, and everything on the line from the ball through the camera is made see-through.
/// When the aim ends, the see-through objects get their own shader back (they keep the lowered alpha).
/// </summary>
public class AimCamera : Component
{
    /// <summary>Length of the ray from the ball through the camera; it reaches far beyond the camera.</summary>
    private const float SEE_THROUGH_RAY_LENGTH = 2000f;

    private const string SEE_THROUGH_SHADER = "Transparent/Diffuse";

    /// <summary>Camera position relative to the ball, in the ball's frame (x right, y up, z the shot direction).</summary>
    public Vector3 cameraOffset = new(4f, 4f, 0f);

    /// <summary>Point the camera looks at, relative to the ball, in the ball's frame.</summary>
    public Vector3 targetOffset = new(-2f, 2f, 0f);

    /// <summary>The ball is in the aiming mode.</summary>
    public bool m_on;

    /// <summary>Length of the glide, seconds.</summary>
    public float rotateTowardsTime = 1.0f;

    /// <summary>Alpha given to the colour of an object made see-through.</summary>
    public float alphaColor = 0.3f;

    /// <summary>Time since the glide began, seconds of game time.</summary>
    public float m_time;

    /// <summary>Main camera position when the aim began.</summary>
    internal Vector3 m_cameraPos;

    /// <summary>Main camera rotation when the aim began.</summary>
    internal Quaternion m_cameraRot = Quaternion.Identity;

    /// <summary>The see-through objects have been given back their look since the last see-through pass.</summary>
    internal bool m_cleared;

    /// <summary>Every object currently made see-through, by its object's name.</summary>
    internal readonly Dictionary<string, RendererEx> m_renderers = new(StringComparer.Ordinal);

    /// <summary>The entries first added to <see cref="m_renderers"/> by the latest see-through pass.</summary>
    internal readonly Dictionary<string, RendererEx> m_renderers2 = new(StringComparer.Ordinal);

    private readonly List<RaycastHit> m_hits = [];

    [ListensTo(typeof(BallManager), nameof(BallManager.onEnterState))]
    public void onEnterState(string stateID)
    {
        if (stateID != nameof(BallMode.AIM))
        {
            m_on = false;
            return;
        }

        FindObjectOfType<BallScript>()?.lookAtHole();
        var camera = Camera.MainOf(World);
        if (camera is null) return;
        m_cameraPos = camera.Transform.Position;
        m_cameraRot = camera.Transform.Rotation;
        m_time = 0f;
        m_on = true;
    }

    protected override void OnFrame()
    {
        if (!m_on)
        {
            restore();
        }
        else if (m_time < rotateTowardsTime)
        {
            glide(Time.DeltaTime);
        }
        else
        {
            follow();
            seeThrough();
        }
    }

    /// <summary>True once the glide into the aiming position has run its full time.</summary>
    public bool isNotAiming() => rotateTowardsTime <= m_time;

    /// <summary>One frame of the glide from the pose the aim began with towards the pose behind the ball.</summary>
    private void glide(float dt)
    {
        var ball = FindObjectOfType<BallScript>();
        var camera = Camera.MainOf(World);
        if (ball is null || camera is null) return;

        var (goal, look) = poseAround(ball);
        // t is taken before the clock moves: the first glide frame has t = 0 and t stays below 1.
        float t = MathF.Min(m_time / rotateTowardsTime, 1f);
        m_time += dt;

        var ct = camera.Transform;
        var position = Vector3.Lerp(m_cameraPos, goal, t);
        var d = look - ct.Position;
        // Standing on the point to look at, there is no direction: aim the way the glide began.
        var aimRot = d.Length() > 1e-5f ? EulerMath.LookRotation(d, Vector3.UnitY) : m_cameraRot;

        ct.Position = position;
        ct.Rotation = Quaternion.Slerp(m_cameraRot, aimRot, t);
    }

    /// <summary>Locks the camera onto the pose behind the ball, following the ball's turns.</summary>
    private void follow()
    {
        var ball = FindObjectOfType<BallScript>();
        var camera = Camera.MainOf(World);
        if (ball is null || camera is null) return;

        var (position, look) = poseAround(ball);
        camera.Transform.Position = position;
        camera.Transform.LookAt(look, Vector3.UnitY);
    }

    /// <summary>
    /// The camera's position and the point it looks at, both placed in the ball's own frame. Where a
    /// wall (anything on the "Wall" layer) stands close behind the ball, between it and that spot, the
    /// camera comes in to stand just over the wall and rises until the wall's top lies below the bottom of the
    /// view while the ball sits in its lower part: the ball and the way ahead show, no wall slab.
    /// </summary>
    private (Vector3 Position, Vector3 Look) poseAround(BallScript ball)
    {
        var p = ball.getPos();
        var r = ball.Transform.Rotation;
        var offset = Vector3.Transform(cameraOffset, r);
        var look = p + Vector3.Transform(targetOffset, r);
        var flat = new Vector3(offset.X, 0f, offset.Z);
        float reach = flat.Length();
        if (reach < 1e-3f || offset.Y <= 0f) return (p + offset, look);
        var back = flat / reach;
        float start = CourseAssets.BALL_RADIUS + 0.05f;
        if (!Physics.Raycast(p + back * start, back, out var hit, reach, 1 << Layers.Wall)) return (p + offset, look);

        // in the plane through the ball and the camera: the wall's near top edge, w behind the ball and top above it
        float w = start + hit.Distance;
        float top = (hit.Collider.SceneObject.GetComponent<MeshRenderer>()?.WorldBounds?.Max.Y ?? hit.Point.Y + 0.5f) + WALL_CAP - p.Y;
        float behind = MathF.Min(reach, w + BEHIND_WALL);
        float half = (Camera.MainOf(World)?.FieldOfView ?? 60f) * 0.5f * EulerMath.DegToRad;
        // from low over the wall upwards, the first height at which the view's bottom edge can pass just
        // over the wall's top with the ball still inside the view: the lowest, most forward-looking view
        float gap = WALL_MARGIN + (1f - BALL_IN_VIEW) * half;
        float lift = MathF.Max(top + 0.3f, MIN_LIFT), wallAngle = 0f;
        for (; lift < MAX_LIFT; lift += 0.05f)
        {
            wallAngle = MathF.Atan2(lift - top, behind - w);
            if (wallAngle - MathF.Atan2(lift, behind) >= gap) break;
        }
        float pitch = MathF.Max(wallAngle - WALL_MARGIN - half, 0f);
        var eye = p + back * behind + Vector3.UnitY * lift;
        return (eye, eye + (-back * MathF.Cos(pitch) - Vector3.UnitY * MathF.Sin(pitch)) * 5f);
    }

    /// <summary>How far behind the wall's near face the camera comes in to, units: just over the wall.</summary>
    private const float BEHIND_WALL = 0.7f;

    /// <summary>The cap on a wall's top, units.</summary>
    private const float WALL_CAP = 0.1f;

    /// <summary>The highest the camera rises over the ball, units.</summary>
    private const float MAX_LIFT = 12f;

    /// <summary>The least the camera stands above the ball when it comes in, units.</summary>
    private const float MIN_LIFT = 0.8f;

    /// <summary>How far above the wall's top the view's bottom edge stays, radians.</summary>
    private const float WALL_MARGIN = 1.5f * EulerMath.DegToRad;

    /// <summary>How far below the view's middle the ball may sit, as a share of half the view's height.</summary>
    private const float BALL_IN_VIEW = 0.82f;

    /// <summary>
    /// Makes every object on the ray from the ball through this camera see-through, the first time it
    /// is there; an object already see-through is left as it is.
    /// </summary>
    private void seeThrough()
    {
        var ball = FindObjectOfType<BallScript>();
        var origin = ball?.getPos() ?? Vector3.Zero;
        var toCamera = Transform.Position - origin;
        // A camera sitting on the ball gives no line to clear.
        // cast every aiming frame: into a list kept for it, so the ray allocates nothing
        var hits = m_hits;
        if (toCamera.Length() > 1e-5f) Physics.RaycastAll(origin, Vector3.Normalize(toCamera), hits, SEE_THROUGH_RAY_LENGTH);
        else hits.Clear();

        m_renderers2.Clear();
        foreach (var hit in hits)
        {
            // The ray starts inside the ball, whose own collider it meets first: the ball stays as it is.
            if (ball is not null && hit.Collider.SceneObject == ball.SceneObject) continue;
            var renderer = hit.Collider.SceneObject.GetComponent<MeshRenderer>();
            if (renderer is null) continue;
            var key = renderer.SceneObject.Name;
            if (m_renderers.ContainsKey(key)) continue;

            // The renderer's own material, so objects that share the look with it stay as they are.
            var material = renderer.Material;
            var entry = new RendererEx(renderer, material.Shader);
            m_renderers[key] = entry;
            m_renderers2[key] = entry;
            if (Shader.Find(SEE_THROUGH_SHADER) is { } seeThroughShader) material.Shader = seeThroughShader;
            material.Color = material.Color.WithAlpha(alphaColor);
        }
        m_cleared = false;
    }

    /// <summary>
    /// Once after each aim: gives the see-through objects their own shader back, except those first
    /// made see-through by the latest pass, which wait for the end of the next aim.
    /// </summary>
    private void restore()
    {
        if (m_cleared) return;
        var restored = new List<string>();
        foreach (var (key, entry) in m_renderers)
        {
            if (m_renderers2.ContainsKey(key)) continue;
            entry.renderer.Material.Shader = entry.shader;
            restored.Add(key);
        }
        foreach (var key in restored) m_renderers.Remove(key);
        m_cleared = true;
    }
}
