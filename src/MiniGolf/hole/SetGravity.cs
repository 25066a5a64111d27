using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Sets the physics gravity on its first frame; it stays for later scenes until something sets it again.</summary>
public class SetGravity : Component
{
    /// <summary>Units per second squared; about eight times the everyday pull by default, so the ball hugs the course.</summary>
    public Vector3 gravity = new(0f, -79f, 0f);

    protected override void OnFirstFrame() => Physics.Gravity = gravity;
}
