using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>A rectangle in pixels; GUI rectangles have their origin at the top-left of the screen, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Half-open: the left and top edges are inside, the right and bottom edges are not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}
