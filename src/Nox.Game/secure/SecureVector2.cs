/*
 * Keeps a Vector2 as one scrambled long and its key, and offers the usual vector operations on
 * top. Reads decode the whole vector through Value; writes build a complete plain vector and pass
 * it to Set, which replaces data and key together. The component setters therefore run a full
 * read, change and write cycle. Two notions of equality live side by side: the operators accept a
 * small distance, while the Equals overloads and GetHashCode work on exact components.
 */
using System.Globalization;
using System.Numerics;

namespace SecureVariables;

/// <summary>A 2-float vector kept only in scrambled form: both floats in one 8-byte view under one fresh key.</summary>
public struct SecureVector2 : IEquatable<SecureVector2>, IEquatable<Vector2>
{
    // Squared distance under which two vectors count as the same position (a distance under 1e-5).
    private const float EQUALITY_SQR_DISTANCE = 9.9999994e-11f;
    /// <summary>
    /// A vector of this length or shorter has no usable direction and normalizes to zero.
    /// </summary>
    private const float NORMALIZE_MIN_MAGNITUDE = 1e-5f;

    /// <summary>
    /// Data and key change only together, through GetDataAndKey; writing one alone would leave a
    /// pair that no longer belongs together.
    /// </summary>
    private long _data;
    private long _key;

    public SecureVector2(Vector2 value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public SecureVector2(float x, float y)
        : this(new Vector2(x, y))
    {
    }

    public readonly Vector2 Value => GetValue(_data, _key);

#pragma warning disable IDE1006 // components and measures keep the vector library's lower-case names
    public float x
    {
        readonly get => Value.X;
        set => this[0] = value;
    }

    public float y
    {
        readonly get => Value.Y;
        set => this[1] = value;
    }

    public readonly float magnitude => Value.Length();

    public readonly float sqrMagnitude => Value.LengthSquared();

    public readonly Vector2 normalized => Normalized(Value);
#pragma warning restore IDE1006

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => Value.X,
            1 => Value.Y,
            _ => throw ComponentIndexErrors.Vector(index),
        };
        set
        {
            // Both components share one data word, so the other one has to be decoded and written
            // back with the changed one. A wrong index throws before Set and leaves the holder as
            // it was.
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

    public static implicit operator SecureVector2(Vector2 value) => new(value);

    public static implicit operator Vector2(SecureVector2 holder) => holder.Value;

    /// <summary>
    /// Tolerant, unlike Equals: two holders can be == and still be different keys in a dictionary,
    /// which uses Equals and GetHashCode.
    /// </summary>
    public static bool operator ==(SecureVector2 left, SecureVector2 right) => AreClose(left.Value, right.Value);

    public static bool operator !=(SecureVector2 left, SecureVector2 right) => !AreClose(left.Value, right.Value);

    public static bool operator ==(SecureVector2 left, Vector2 right) => AreClose(left.Value, right);

    public static bool operator !=(SecureVector2 left, Vector2 right) => !AreClose(left.Value, right);

    public static bool operator ==(Vector2 left, SecureVector2 right) => AreClose(left, right.Value);

    public static bool operator !=(Vector2 left, SecureVector2 right) => !AreClose(left, right.Value);

    public static Vector2 GetValue(long data, long key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).Vector2;

    public static void GetDataAndKey(Vector2 value, out long data, out long key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes8Union { Vector2 = value }, out data, out key);

    public static void GetDataAndKey(float x, float y, out long data, out long key) => GetDataAndKey(new Vector2(x, y), out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(long data) => data.ToString(CultureInfo.InvariantCulture);

    public readonly string GetInMemoryValue() => GetInMemoryValue(_data);

    public void Set(float newX, float newY) => Set(new Vector2(newX, newY));

    public void Set(Vector2 value) => GetDataAndKey(value, out _data, out _key);

    /// <summary>Multiplies component by component.</summary>
    public void Scale(Vector2 scale) => Set(Value * scale);

    public readonly float SqrMagnitude() => Value.LengthSquared();

    /// <summary>
    /// Stores the result in this holder, whereas the normalized property returns a plain vector and
    /// leaves the holder alone.
    /// </summary>
    public void Normalize() => Set(Normalized(Value));

    public readonly bool Equals(Vector2 other)
    {
        var value = Value;
        // float.Equals treats NaN as equal to NaN, so a vector with NaN components equals itself
        // here, although == says false.
        return value.X.Equals(other.X) && value.Y.Equals(other.Y);
    }

    public readonly bool Equals(SecureVector2 other) => Equals(other.Value);

    /// <summary>True for a plain vector or a holder with exactly equal components.</summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        Vector2 plain => Equals(plain),
        SecureVector2 holder => Equals(holder),
        _ => false,
    };

    public override readonly int GetHashCode()
    {
        var value = Value;
        // The shift makes the order of the components count, so (1, 2) and (2, 1) do not cancel to
        // the same hash by plain XOR.
        return value.X.GetHashCode() ^ (value.Y.GetHashCode() << 2);
    }

    public override readonly string ToString() => Value.ToString();

    public readonly string ToString(string? format) => Value.ToString(format);

    /// <summary>
    /// Not transitive: with x at 0, 0.000008 and 0.000016, each neighbouring pair is close
    /// (6.4e-11), but the two ends are not (2.56e-10).
    /// </summary>
    private static bool AreClose(Vector2 left, Vector2 right) => Vector2.DistanceSquared(left, right) < EQUALITY_SQR_DISTANCE;

    private static Vector2 Normalized(Vector2 value)
    {
        var length = value.Length();
        // Guards the division against zero and tiny lengths. (3, 4) has length 5 and gives (0.6,
        // 0.8); (0, 0) stays (0, 0).
        return length > NORMALIZE_MIN_MAGNITUDE ? value / length : Vector2.Zero;
    }
}
