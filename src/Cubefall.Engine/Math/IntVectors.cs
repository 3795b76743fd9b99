/*
 * Integer vectors of two and three components that behave as values: assignment copies them, and
 * arithmetic builds a new vector and leaves its operands as they were. Equality is decided
 * component by component in the typed Equals, which the object overload and both operators call,
 * so a change to what counts as equal belongs there and in GetHashCode.
 */
namespace Cubefall.Engine;

/// <summary>A plain 2-component integer vector.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int X;
    public int Y;

    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    public static Vector2Int Zero => default;

    public readonly bool Equals(Vector2Int other) => X == other.X && Y == other.Y;

    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);

    /// <summary>
    /// Must use the same fields as Equals, so that equal vectors hash alike. HashCode is seeded per
    /// process, so don't store the result or rely on it between runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => $"({X}, {Y})";

    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);

    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>
    /// The factor goes on the right only; 4 * v does not compile. (2, -3) * 4 gives (8, -12).
    /// </summary>
    public static Vector2Int operator *(Vector2Int a, int k) => new(a.X * k, a.Y * k);
}

/// <summary>A plain 3-component integer vector.</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X;
    public int Y;
    public int Z;

    public Vector3Int(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static Vector3Int Zero => default;

    public readonly bool Equals(Vector3Int other) => X == other.X && Y == other.Y && Z == other.Z;

    /// <summary>
    /// Null or a boxed value of another type, Vector2Int included, gives false instead of throwing.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector3Int other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override readonly string ToString() => $"({X}, {Y}, {Z})";

    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);

    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    /// <summary>
    /// The offset that leads from b to a: (5, 2, 0) - (1, 2, 3) gives (4, 0, -3).
    /// </summary>
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Vector3Int operator *(Vector3Int a, int k) => new(a.X * k, a.Y * k, a.Z * k);
}
