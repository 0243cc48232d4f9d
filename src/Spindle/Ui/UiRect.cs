/*
 * Keeps a rectangle as four floats and derives its edges, centre and hit test from them. All four
 * edges count as inside, so two touching rectangles both contain a point on their shared border.
 */
using System.Numerics;

namespace Spindle;

/// <summary>A rectangle in canvas units: origin top left, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    public UiRect Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);
}
