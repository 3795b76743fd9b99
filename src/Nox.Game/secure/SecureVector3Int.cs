/*
 * Keeps a Vector3Int as three scrambled ints under one shared key, with measures, scaling,
 * clamping and formatting on top. SharedKeyComponents turns the components into stored data and
 * back, and this struct maps them to and from the Int view of the 4-byte unions. Members that
 * change the vector decode it, compute a complete new one and store it through Set, so data and
 * key stay in step. Equality is exact throughout, and the hash is built from the same decoded
 * components.
 */
using System.Globalization;
using Cubefall.Engine;

namespace SecureVariables;

/// <summary>A 3-integer vector kept only in scrambled form: x draws a fresh key, y and z reuse it.</summary>
public struct SecureVector3Int : IEquatable<SecureVector3Int>, IEquatable<Vector3Int>
{
    /// <summary>
    /// Scrambled x, followed by y and z; the three are valid only with the _key written in the same
    /// call, so they are replaced as a group.
    /// </summary>
    private int _data;
    private int _data2;
    private int _data3;
    private int _key;

    public SecureVector3Int(Vector3Int value)
    {
        GetDataAndKey(value, out _data, out _data2, out _data3, out _key);
    }

    public SecureVector3Int(int x, int y, int z)
        : this(new Vector3Int(x, y, z))
    {
    }

    /// <summary>
    /// Places the vector in the z = 0 plane.
    /// </summary>
    public SecureVector3Int(int x, int y)
        : this(new Vector3Int(x, y, 0))
    {
    }

    public readonly Vector3Int Value => GetValue(_data, _data2, _data3, _key);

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

    public int z
    {
        readonly get => Value.Z;
        set => this[2] = value;
    }

    /// <summary>The length; the squares are summed in 64 bits so that long vectors do not wrap into a negative sum.</summary>
    public readonly float magnitude
    {
        get
        {
            // One decode serves all the products below; reading Value for each factor would
            // unscramble three components every time.
            var value = Value;
            // Each square is widened before it is multiplied, then the root is narrowed to float.
            // (2, 3, 6) sums to 49 and gives 7.
            return (float)Math.Sqrt(((long)value.X * value.X) + ((long)value.Y * value.Y) + ((long)value.Z * value.Z));
        }
    }

    /// <summary>The squared length in 32-bit arithmetic.</summary>
    public readonly int sqrMagnitude
    {
        get
        {
            // The sum must fit an int to be exact: (20000, 20000, 20000) gives 1,200,000,000,
            // which does. Use magnitude where larger vectors can occur.
            var value = Value;
            return (value.X * value.X) + (value.Y * value.Y) + (value.Z * value.Z);
        }
    }
#pragma warning restore IDE1006

    public int this[int index]
    {
        readonly get => index switch
        {
            0 => Value.X,
            1 => Value.Y,
            2 => Value.Z,
            _ => throw ComponentIndexErrors.Vector(index),
        };
        set
        {
            // The two components that are not addressed come from this decoded copy and are
            // scrambled again under the new key. A bad index throws before Set, leaving the stored
            // vector untouched.
            var current = Value;
            switch (index)
            {
                case 0: current.X = value; break;
                case 1: current.Y = value; break;
                case 2: current.Z = value; break;
                default: throw ComponentIndexErrors.Vector(index);
            }

            Set(current);
        }
    }

    public static implicit operator SecureVector3Int(Vector3Int value) => new(value);

    public static implicit operator Vector3Int(SecureVector3Int holder) => holder.Value;

    /// <summary>
    /// Same exact comparison as Equals, so holders that are == also have the same hash code.
    /// </summary>
    public static bool operator ==(SecureVector3Int left, SecureVector3Int right) => left.Equals(right.Value);

    public static bool operator !=(SecureVector3Int left, SecureVector3Int right) => !left.Equals(right.Value);

    public static bool operator ==(SecureVector3Int left, Vector3Int right) => left.Equals(right);

    public static bool operator !=(SecureVector3Int left, Vector3Int right) => !left.Equals(right);

    public static bool operator ==(Vector3Int left, SecureVector3Int right) => right.Equals(left);

    public static bool operator !=(Vector3Int left, SecureVector3Int right) => !right.Equals(left);

    public static Vector3Int GetValue(int data, int data2, int data3, int key)
    {
        // The order of the data arguments decides which axis each result belongs to, so it must
        // match the order used in GetDataAndKey.
        SharedKeyComponents.Unscramble(data, data2, data3, key, out var x, out var y, out var z);
        return new Vector3Int(x.Int, y.Int, z.Int);
    }

    /// <summary>Scrambles x with a fresh key and y and z with that same key.</summary>
    public static void GetDataAndKey(Vector3Int value, out int data, out int data2, out int data3, out int key) =>
        SharedKeyComponents.Scramble(
            new Bytes4Union { Int = value.X },
            new Bytes4Union { Int = value.Y },
            new Bytes4Union { Int = value.Z },
            out data, out data2, out data3, out key);

    public static void GetDataAndKey(int x, int y, int z, out int data, out int data2, out int data3, out int key) =>
        GetDataAndKey(new Vector3Int(x, y, z), out data, out data2, out data3, out key);

    /// <summary>The three scrambled components as signed decimal numbers run together, for diagnostics.</summary>
    public static string GetInMemoryValue(int data, int data2, int data3) => SharedKeyComponents.InMemoryText(data, data2, data3);

    public readonly string GetInMemoryValue() => GetInMemoryValue(_data, _data2, _data3);

    public void Set(int newX, int newY, int newZ) => Set(new Vector3Int(newX, newY, newZ));

    public void Set(Vector3Int value) => GetDataAndKey(value, out _data, out _data2, out _data3, out _key);

    /// <summary>Multiplies component by component.</summary>
    public void Scale(Vector3Int scale)
    {
        // The products are plain int multiplications and are stored in one Set. (1, 2, 3) scaled
        // by (2, 2, 0) becomes (2, 4, 0).
        var value = Value;
        Set(value.X * scale.X, value.Y * scale.Y, value.Z * scale.Z);
    }

    /// <summary>Brings every component into [min, max] of its own axis: first raised to min, then lowered to max.</summary>
    public void Clamp(Vector3Int min, Vector3Int max)
    {
        var value = Value;
        // Max runs first and Min last, so max wins if an axis has min above max: with min 5 and
        // max 3 the result is 3, with no exception as Math.Clamp would throw. In the normal case,
        // 12 in [0, 10] becomes 10 and -4 becomes 0.
        Set(
            Math.Min(Math.Max(value.X, min.X), max.X),
            Math.Min(Math.Max(value.Y, min.Y), max.Y),
            Math.Min(Math.Max(value.Z, min.Z), max.Z));
    }

    public readonly bool Equals(Vector3Int other)
    {
        var value = Value;
        return value.X == other.X && value.Y == other.Y && value.Z == other.Z;
    }

    public readonly bool Equals(SecureVector3Int other) => Equals(other.Value);

    /// <summary>True for a plain vector or a holder with equal components.</summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        Vector3Int plain => Equals(plain),
        SecureVector3Int holder => Equals(holder),
        _ => false,
    };

    public override readonly int GetHashCode()
    {
        var value = Value;
        int hx = value.X.GetHashCode(), hy = value.Y.GetHashCode(), hz = value.Z.GetHashCode();
        // For y and z the two opposite shifts add up to 32 bits, so bits pushed out at one end
        // come back at the other. (1, 2, 3) gives 1 ^ 32 ^ 0 ^ 0 ^ 805306368 = 805306401. The
        // right shifts keep the sign, so negative components also fill the upper bits.
        return hx ^ (hy << 4) ^ (hy >> 28) ^ (hz >> 4) ^ (hz << 28);
    }

    public override readonly string ToString() => Value.ToString();

    public readonly string ToString(string? format)
    {
        // The format applies to each component and not to the whole text: "D3" turns (1, 2, 3)
        // into "(001, 002, 003)". The current culture affects details such as the minus sign, so
        // the text is meant for display and not for storage.
        var value = Value;
        return string.Format(
            CultureInfo.CurrentCulture,
            "({0}, {1}, {2})",
            value.X.ToString(format, CultureInfo.CurrentCulture),
            value.Y.ToString(format, CultureInfo.CurrentCulture),
            value.Z.ToString(format, CultureInfo.CurrentCulture));
    }
}
