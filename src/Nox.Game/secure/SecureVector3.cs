/*
 * Keeps a Vector3 as three scrambled ints that share one key, with the usual vector operations on
 * top. SharedKeyComponents does the scrambling and unscrambling, and this struct converts between
 * floats and the 4-byte unions it takes. Value decodes all three components, and Set replaces all
 * three together with the key, which is also the path the component setters, Scale and Normalize
 * take. The operators compare by distance, while the Equals overloads and GetHashCode use exact
 * components.
 */
using System.Numerics;

namespace SecureVariables;

/// <summary>A 3-float vector kept only in scrambled form: x draws a fresh key, y and z reuse it.</summary>
public struct SecureVector3 : IEquatable<SecureVector3>, IEquatable<Vector3>
{
#pragma warning disable IDE1006 // the vector library's lower-case names for its tolerances
    /// <summary>
    /// Also the cut-off in Normalized, so changing it changes which short vectors become zero. As a
    /// public const it is copied into calling assemblies, which must be rebuilt to see a new value.
    /// </summary>
    public const float kEpsilon = 1e-5f;
    public const float kEpsilonNormalSqrt = 1e-15f;
#pragma warning restore IDE1006

    // Squared distance under which two vectors count as the same position (a distance under kEpsilon).
    private const float EQUALITY_SQR_DISTANCE = 9.9999994e-11f;

    /// <summary>
    /// The three data fields hold x, y and z in that order, and all of them depend on the one _key.
    /// A new key therefore means rewriting all three.
    /// </summary>
    private int _data;
    private int _data2;
    private int _data3;
    private int _key;

    public SecureVector3(Vector3 value)
    {
        GetDataAndKey(value, out _data, out _data2, out _data3, out _key);
    }

    public SecureVector3(float x, float y, float z)
        : this(new Vector3(x, y, z))
    {
    }

    /// <summary>
    /// Leaves z at 0, so a flat position can be given by two components.
    /// </summary>
    public SecureVector3(float x, float y)
        : this(new Vector3(x, y, 0f))
    {
    }

    public readonly Vector3 Value => GetValue(_data, _data2, _data3, _key);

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

    public float z
    {
        readonly get => Value.Z;
        set => this[2] = value;
    }

    public readonly float magnitude => Value.Length();

    public readonly float sqrMagnitude => Value.LengthSquared();

    public readonly Vector3 normalized => Normalized(Value);
#pragma warning restore IDE1006

    public float this[int index]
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
            // Setting one component still scrambles all three again, since a new key for x would
            // make the stored y and z undecodable. The current vector supplies the two that stay,
            // and an index outside 0 to 2 throws before anything is stored.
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

    public static implicit operator SecureVector3(Vector3 value) => new(value);

    public static implicit operator Vector3(SecureVector3 holder) => holder.Value;

    /// <summary>
    /// True for vectors less than about 0.00001 apart: a gap of 0.000005 on one axis gives 2.5e-11
    /// and counts as equal, while 0.00002 gives 4e-10 and does not. Use Equals where an exact match
    /// matters.
    /// </summary>
    public static bool operator ==(SecureVector3 left, SecureVector3 right) => AreClose(left.Value, right.Value);

    public static bool operator !=(SecureVector3 left, SecureVector3 right) => !AreClose(left.Value, right.Value);

    public static bool operator ==(SecureVector3 left, Vector3 right) => AreClose(left.Value, right);

    public static bool operator !=(SecureVector3 left, Vector3 right) => !AreClose(left.Value, right);

    public static bool operator ==(Vector3 left, SecureVector3 right) => AreClose(left, right.Value);

    public static bool operator !=(Vector3 left, SecureVector3 right) => !AreClose(left, right.Value);

    public static Vector3 GetValue(int data, int data2, int data3, int key)
    {
        // The unions carry raw 4-byte patterns; reading them through Float must match the Float
        // view used in GetDataAndKey.
        SharedKeyComponents.Unscramble(data, data2, data3, key, out var x, out var y, out var z);
        return new Vector3(x.Float, y.Float, z.Float);
    }

    /// <summary>Scrambles x with a fresh key and y and z with that same key.</summary>
    public static void GetDataAndKey(Vector3 value, out int data, out int data2, out int data3, out int key) =>
        SharedKeyComponents.Scramble(
            new Bytes4Union { Float = value.X },
            new Bytes4Union { Float = value.Y },
            new Bytes4Union { Float = value.Z },
            out data, out data2, out data3, out key);

    public static void GetDataAndKey(float x, float y, float z, out int data, out int data2, out int data3, out int key) =>
        GetDataAndKey(new Vector3(x, y, z), out data, out data2, out data3, out key);

    /// <summary>The three scrambled components as signed decimal numbers run together, for diagnostics.</summary>
    public static string GetInMemoryValue(int data, int data2, int data3) => SharedKeyComponents.InMemoryText(data, data2, data3);

    /// <summary>
    /// The numbers have no separator, so 1, 23, 4 and 12, 3, 4 both read "1234"; the text cannot be
    /// split back into components.
    /// </summary>
    public readonly string GetInMemoryValue() => GetInMemoryValue(_data, _data2, _data3);

    public void Set(float newX, float newY, float newZ) => Set(new Vector3(newX, newY, newZ));

    public void Set(Vector3 value) => GetDataAndKey(value, out _data, out _data2, out _data3, out _key);

    /// <summary>Multiplies component by component.</summary>
    public void Scale(Vector3 scale) => Set(Value * scale);

    public void Normalize() => Set(Normalized(Value));

    public readonly bool Equals(Vector3 other)
    {
        var value = Value;
        // Exact, component by component, and NaN equals NaN here, whereas a NaN in either vector
        // makes the distance test of == false.
        return value.X.Equals(other.X) && value.Y.Equals(other.Y) && value.Z.Equals(other.Z);
    }

    public readonly bool Equals(SecureVector3 other) => Equals(other.Value);

    /// <summary>True for a plain vector or a holder with exactly equal components.</summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        Vector3 plain => Equals(plain),
        SecureVector3 holder => Equals(holder),
        _ => false,
    };

    public override readonly int GetHashCode()
    {
        var value = Value;
        // Shifting y left and z right gives each component its own place in the mix, so swapping
        // components usually changes the hash. It uses the decoded values, so the key has no
        // influence.
        return value.X.GetHashCode() ^ (value.Y.GetHashCode() << 2) ^ (value.Z.GetHashCode() >> 2);
    }

    public override readonly string ToString() => Value.ToString();

    public readonly string ToString(string? format) => Value.ToString(format);

    private static bool AreClose(Vector3 left, Vector3 right) => Vector3.DistanceSquared(left, right) < EQUALITY_SQR_DISTANCE;

    private static Vector3 Normalized(Vector3 value)
    {
        var length = value.Length();
        // The comparison is strict, so a length of exactly kEpsilon also yields zero. (0, 3, 4)
        // has length 5 and becomes (0, 0.6, 0.8).
        return length > kEpsilon ? value / length : Vector3.Zero;
    }
}
