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

    protected override void OnEnable() => BallManager.onEnterState += onEnterState;

    protected override void OnDisable() => BallManager.onEnterState -= onEnterState;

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
    /// wall (anything on the "Wall" layer) stands between the ball and that spot, the camera comes in to stand
    /// on the ball's side of it, and rises as it comes in, so the view never starts behind a wall.
    /// </summary>
    private (Vector3 Position, Vector3 Look) poseAround(BallScript ball)
    {
        var p = ball.getPos();
        var r = ball.Transform.Rotation;
        var offset = Vector3.Transform(cameraOffset, r);
        var look = p + Vector3.Transform(targetOffset, r);
        var flat = new Vector3(offset.X, 0f, offset.Z);
        float reach = flat.Length();
        if (reach > 1e-3f)
        {
            var dir = flat / reach;
            float start = CourseAssets.BALL_RADIUS + 0.05f;
            if (Physics.Raycast(p + dir * start, dir, out var hit, reach + WALL_CLEARANCE, 1 << Layers.Wall))
            {
                float clear = start + hit.Distance - WALL_CLEARANCE;
                float s = Math.Clamp(clear / reach, MIN_PULL_IN, 1f);
                offset = new Vector3(offset.X * s, offset.Y * (1f + (1f - s) * RISE_WHEN_PULLED_IN), offset.Z * s);
                // standing closer and higher, look nearer the ball so it stays well inside the view
                look = Vector3.Lerp(look, p, (1f - s) * LOOK_IN_WHEN_PULLED_IN);
            }
        }
        return (p + offset, look);
    }

    /// <summary>How far the camera keeps from a wall behind the ball, units.</summary>
    private const float WALL_CLEARANCE = 0.45f;

    /// <summary>The camera never comes closer than this share of its distance behind the ball.</summary>
    private const float MIN_PULL_IN = 0.12f;

    /// <summary>How much higher the camera stands (as a share of its height) when pulled all the way in.</summary>
    private const float RISE_WHEN_PULLED_IN = 0.8f;

    /// <summary>How far the point looked at moves towards the ball (as a share of the way) when pulled all the way in.</summary>
    private const float LOOK_IN_WHEN_PULLED_IN = 0.55f;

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
        var hits = toCamera.Length() > 1e-5f
            ? Physics.RaycastAll(origin, Vector3.Normalize(toCamera), SEE_THROUGH_RAY_LENGTH)
            : [];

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
