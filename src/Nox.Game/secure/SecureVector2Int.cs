/*
 * Keeps a Vector2Int as one scrambled long and its key, with measures, component access and
 * scaling on top. Value decodes both integers at once, and Set scrambles both at once, so changing
 * a single component rewrites the whole pair under a new key. The operators and the Equals
 * overloads share one exact component comparison, and GetHashCode agrees with it.
 */
using System.Globalization;
using Cubefall.Engine;

namespace SecureVariables;

/// <summary>A 2-integer vector kept only in scrambled form: both integers in one 8-byte view under one fresh key.</summary>
public struct SecureVector2Int : IEquatable<SecureVector2Int>, IEquatable<Vector2Int>
{
    /// <summary>
    /// Holds both integers, so neither component can be decoded or replaced without the other; it
    /// is written only together with _key.
    /// </summary>
    private long _data;
    private long _key;

    public SecureVector2Int(Vector2Int value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public SecureVector2Int(int x, int y)
        : this(new Vector2Int(x, y))
    {
    }

    public readonly Vector2Int Value => GetValue(_data, _key);

#pragma warning disable IDE1006 // components and measures keep the vector library's lower-case names
    public int x
    {
        readonly get => Value.X;
        set => this[0] = value;
    }

    public int y
    {
        readonly get => Value.Y;
        set => this[1] = value;
    }

    /// <summary>The length; the squares are summed in 64 bits so that long vectors do not wrap into a negative sum.</summary>
    public readonly float magnitude
    {
        get
        {
            // Decoded once into a local, because each use of Value runs the scrambler again.
            var value = Value;
            // The cast to long comes before the multiplication, as a cast of the product would be
            // too late: 50000 * 50000 is 2,500,000,000, above the int limit of 2,147,483,647.
            return (float)Math.Sqrt(((long)value.X * value.X) + ((long)value.Y * value.Y));
        }
    }

    /// <summary>The squared length in 32-bit arithmetic.</summary>
    public readonly int sqrMagnitude
    {
        get
        {
            // Exact while the sum fits an int: (30000, 30000) gives 1,800,000,000. For longer
            // vectors use magnitude, which sums in 64 bits.
            var value = Value;
            return (value.X * value.X) + (value.Y * value.Y);
        }
    }
#pragma warning restore IDE1006

    public int this[int index]
    {
        readonly get => index switch
        {
            0 => Value.X,
            1 => Value.Y,
            _ => throw ComponentIndexErrors.Vector(index),
        };
        set
        {
            // Starts from the current vector so that the component not named by index keeps its
            // value. An index other than 0 or 1 throws before Set, so nothing is stored.
            var current = Value;
            switch (index)
            {
                case 0: current.X = value; break;
                case 1: current.Y = value; break;
                default: throw ComponentIndexErrors.Vector(index);
            }

            Set(current);
        }
    }

    public static implicit operator SecureVector2Int(Vector2Int value) => new(value);

    public static implicit operator Vector2Int(SecureVector2Int holder) => holder.Value;

    /// <summary>
    /// Compares decoded components exactly, with no tolerance as in the float vectors, so == and
    /// Equals give the same answer.
    /// </summary>
    public static bool operator ==(SecureVector2Int left, SecureVector2Int right) => left.Equals(right.Value);

    public static bool operator !=(SecureVector2Int left, SecureVector2Int right) => !left.Equals(right.Value);

    public static bool operator ==(SecureVector2Int left, Vector2Int right) => left.Equals(right);

    public static bool operator !=(SecureVector2Int left, Vector2Int right) => !left.Equals(right);

    /// <summary>
    /// Equality is symmetric, so the plain operand on the left is simply passed to the holder's
    /// Equals.
    /// </summary>
    public static bool operator ==(Vector2Int left, SecureVector2Int right) => right.Equals(left);

    public static bool operator !=(Vector2Int left, SecureVector2Int right) => !right.Equals(left);

    public static Vector2Int GetValue(long data, long key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).Vector2Int;

    public static void GetDataAndKey(Vector2Int value, out long data, out long key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes8Union { Vector2Int = value }, out data, out key);

    public static void GetDataAndKey(int x, int y, out long data, out long key) => GetDataAndKey(new Vector2Int(x, y), out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(long data) => data.ToString(CultureInfo.InvariantCulture);

    public readonly string GetInMemoryValue() => GetInMemoryValue(_data);

    public void Set(int newX, int newY) => Set(new Vector2Int(newX, newY));

    public void Set(Vector2Int value) => GetDataAndKey(value, out _data, out _key);

    /// <summary>Multiplies component by component.</summary>
    public void Scale(Vector2Int scale)
    {
        // Taking the plain vector first lets both products be stored by one Set, with one new key.
        // (2, 3) scaled by (4, 5) becomes (8, 15).
        var value = Value;
        Set(value.X * scale.X, value.Y * scale.Y);
    }

    public readonly bool Equals(Vector2Int other)
    {
        var value = Value;
        return value.X == other.X && value.Y == other.Y;
    }

    public readonly bool Equals(SecureVector2Int other) => Equals(other.Value);

    /// <summary>True for a plain vector or a holder with equal components.</summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        Vector2Int plain => Equals(plain),
        SecureVector2Int holder => Equals(holder),
        _ => false,
    };

    public override readonly int GetHashCode()
    {
        var value = Value;
        // An int hashes to itself, so (1, 2) gives 1 ^ 8 = 9 and (2, 1) gives 2 ^ 4 = 6; without
        // the shift both would give 3.
        return value.X.GetHashCode() ^ (value.Y.GetHashCode() << 2);
    }

    public override readonly string ToString() => Value.ToString();
}
