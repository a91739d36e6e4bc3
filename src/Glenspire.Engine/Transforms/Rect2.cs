/*
 * Holds a corner and a size, from which the other values are computed on each read.
 */
using System.Numerics;

namespace Glenspire.Engine.Transforms;

/// <summary>An axis-aligned rectangle: its lower-left corner and size (Y grows upwards).</summary>
public readonly record struct Rect2(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public static Rect2 FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Edges count as inside, so neighbours share border points; a negative width or height
    /// contains nothing.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X <= X + Width && point.Y <= Y + Height;
}
