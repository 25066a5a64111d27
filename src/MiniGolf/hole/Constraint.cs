using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Keeps its object inside a box of the world: after each frame's updates each flagged axis of its position is clamped to (minimum, maximum).</summary>
public class Constraint : Component
{
    public bool constraintX = false;
    public bool constraintY = false;
    public bool constraintZ = false;

    /// <summary>(minimum, maximum) of world x.</summary>
    public Vector2 xAxis = new(-10f, 10f);

    /// <summary>(minimum, maximum) of world y.</summary>
    public Vector2 yAxis = new(0f, 40f);

    /// <summary>(minimum, maximum) of world z.</summary>
    public Vector2 zAxis = new(0f, 40f);

    protected override void OnAfterFrame()
    {
        var p = Transform.Position;
        var clamped = p;
        if (constraintX) clamped.X = clamp(p.X, xAxis);
        if (constraintY) clamped.Y = clamp(p.Y, yAxis);
        if (constraintZ) clamped.Z = clamp(p.Z, zAxis);
        // Only a real change is written: a moving body's drawn position lies between its physics steps,
        // and writing it back would drag the body back each frame.
        if (clamped != p) Transform.Position = clamped;
    }

    /// <summary>Below the minimum gives the minimum, above the maximum the maximum (the minimum wins if they are swapped).</summary>
    private static float clamp(float v, Vector2 range)
    {
        if (v > range.Y) v = range.Y;
        if (v < range.X) v = range.X;
        return v;
    }
}
