using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The ball's shadow caster: held <see cref="shadowHeight"/> above the ball (the object tagged
/// "Player", looked up every frame so a ball made later is picked up) and pointed almost straight
/// down, whatever the ball's own rotation. The dark patch itself is the engine's blob shadow, so the
/// ball's own renderer is made to cast it.
/// </summary>
public class ShadowFollow : Component
{
    /// <summary>The ball, looked up every frame.</summary>
    internal Transform? m_playerTransform;

    /// <summary>Height above the ball.</summary>
    public float shadowHeight = 10f;

    /// <summary>Fixed pitch of the shadow caster, degrees about the world x axis.</summary>
    internal float m_initalRotX = 88f;

    protected override void OnFrame()
    {
        var ball = World.FindWithTag("Player");
        m_playerTransform = ball?.Transform;
        if (ball is null) return;

        var p = ball.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + shadowHeight, p.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, m_initalRotX * EulerMath.DegToRad);

        var renderer = ball.GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.CastsBlobShadow = true;
    }
}
