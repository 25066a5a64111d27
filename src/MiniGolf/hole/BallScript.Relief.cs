using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

// Relief for a stuck ball (see BallRelief): the ball is lifted back onto a good spot, its roll (if one is
// under way) ends there, and the hole goes on as after any stroke's end.
public partial class BallScript
{
    /// <summary>
    /// Puts the ball on <paramref name="spot"/>, at rest and facing the cup, ends the roll under way and
    /// ends the stroke as a stop does (the stroke limit applies). The penalty stroke is the caller's.
    /// </summary>
    internal void putBackForRelief(Vector3 spot)
    {
        var rb = Body;
        Transform.Position = spot;
        if (rb is not null)
        {
            if (!rb.IsKinematic)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            rb.Drag = m_initalLinearDrag;
            rb.AngularDrag = m_initalAngularDrag;
        }
        m_deafultPos = spot;
        m_slowDown = false;
        m_stoppedTime = 0f;
        m_rollTime = 0f;
        m_currentPower = 0f;
        // a charge held while the relief came is spent: it must not strike from the new spot
        m_fireStart = false;
        if (Input.GetMouseButton(0)) Input.ClaimMouseButton(0);
        lookAtHole();
        m_gameScript?.onStrokeEnd();
        if (m_ballMode != BallMode.WIN) setMode(BallMode.AIM);
    }
}
