using System.Numerics;

namespace Cubefall.Engine;

/// <summary>An axis-aligned rectangle: lower-left corner and size, y upward.</summary>
public readonly record struct Rect2D(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>Whether <paramref name="point"/> lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The part both rectangles cover; zero-sized where they do not meet.</summary>
    public static Rect2D Overlap(Rect2D a, Rect2D b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width), top = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect2D(x, y, MathF.Max(0f, right - x), MathF.Max(0f, top - y));
    }
}
