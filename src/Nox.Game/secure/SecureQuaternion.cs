/*
 * Holds a quaternion as four scrambled words under one shared key and offers rotation operations
 * on it. Each read rebuilds the whole plain Quaternion through GetValue, and each write, even of a
 * single component, ends in Set, which scrambles all four again and replaces the key. The rotation
 * methods compute on plain values with RotationMath, which works in radians, while the angles
 * exposed here are in degrees. The == operators accept nearly equal rotations, whereas Equals and
 * GetHashCode work on exact components. Unlike a readonly holder, this struct changes in place, so
 * a mutating call on a copy leaves the source as it was.
 */
using System.Globalization;
using System.Numerics;

namespace SecureVariables;

/// <summary>A rotation quaternion kept only in scrambled form: x draws a fresh key, y, z and w reuse it.</summary>
public struct SecureQuaternion : IEquatable<SecureQuaternion>, IEquatable<Quaternion>
{
#pragma warning disable IDE1006 // the rotation library's lower-case name for its tolerance
    public const float kEpsilon = 1e-6f;
#pragma warning restore IDE1006

    // Two rotations count as the same when their dot product exceeds this (bits 0x3F7FFFEF).
    private const float EQUALITY_DOT = 0.999999f;
    /// <summary>
    /// 180 divided by pi; DEG_TO_RAD is the inverse factor. Both are applied at the boundary to
    /// RotationMath.
    /// </summary>
    private const float RAD_TO_DEG = 57.29578f;
    private const float DEG_TO_RAD = 0.017453292f;

    private int _data;
    private int _data2;
    private int _data3;
    private int _data4;
    /// <summary>
    /// Shared by all four data words, so none of them can be rewritten alone under a new key
    /// without making the other three unreadable.
    /// </summary>
    private int _key;

    public SecureQuaternion(Quaternion value)
    {
        GetDataAndKey(value, out _data, out _data2, out _data3, out _data4, out _key);
    }

    public readonly Quaternion Value => GetValue(_data, _data2, _data3, _data4, _key);

#pragma warning disable IDE1006 // components and measures keep the rotation library's lower-case names
    public float x
    {
        // Decrypts all four components to return one; code that needs several should read Value
        // once and use its fields.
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

    public float w
    {
        readonly get => Value.W;
        set => this[3] = value;
    }

    /// <summary>
    /// Returns a plain unit-length copy and leaves the holder unchanged; Normalize stores the
    /// result instead.
    /// </summary>
    public readonly Quaternion normalized => Normalized(Value);

    /// <summary>The rotation as Euler angles in degrees, each in [0, 360); writing one rebuilds the rotation from them.</summary>
    public Vector3 eulerAngles
    {
        // The conversion to degrees comes before MakePositive, so the wrap into the positive range
        // is done in degrees.
        readonly get => RotationMath.MakePositive(RotationMath.ToEulerRadians(Value) * RAD_TO_DEG);
        set => Set(RotationMath.FromEulerRadians(value * DEG_TO_RAD));
    }
#pragma warning restore IDE1006

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => Value.X,
            1 => Value.Y,
            2 => Value.Z,
            3 => Value.W,
            _ => throw ComponentIndexErrors.Quaternion(),
        };
        set
        {
            // Works on a decrypted copy because the key is shared: one component is replaced, then
            // all four are scrambled together.
            var current = Value;
            switch (index)
            {
                case 0: current.X = value; break;
                case 1: current.Y = value; break;
                case 2: current.Z = value; break;
                case 3: current.W = value; break;
                // Thrown before Set is reached, so a bad index leaves the held rotation untouched.
                default: throw ComponentIndexErrors.Quaternion();
            }

            Set(current);
        }
    }

    public static implicit operator SecureQuaternion(Quaternion value) => new(value);

    public static implicit operator Quaternion(SecureQuaternion holder) => holder.Value;

    public static bool operator ==(SecureQuaternion left, SecureQuaternion right) => AreClose(left.Value, right.Value);

    public static bool operator !=(SecureQuaternion left, SecureQuaternion right) => !AreClose(left.Value, right.Value);

    /// <summary>
    /// The mixed overloads keep the comparison unambiguous: holder and Quaternion convert
    /// implicitly to each other, so without them the == of either type would fit equally well.
    /// </summary>
    public static bool operator ==(SecureQuaternion left, Quaternion right) => AreClose(left.Value, right);

    public static bool operator !=(SecureQuaternion left, Quaternion right) => !AreClose(left.Value, right);

    public static bool operator ==(Quaternion left, SecureQuaternion right) => AreClose(left, right.Value);

    public static bool operator !=(Quaternion left, SecureQuaternion right) => !AreClose(left, right.Value);

    /// <summary>The Hamilton product: the rotation <paramref name="rhs"/> followed by the held one.</summary>
    public static Quaternion operator *(SecureQuaternion lhs, Quaternion rhs)
    {
        // Decrypted once for all sixteen products. Squaring a 90 degree turn about Z, (0, 0,
        // 0.7071, 0.7071), gives Z = 0.5 + 0.5 = 1 and W = 0.5 - 0.5 = 0, a 180 degree turn. The
        // result is a plain Quaternion and is not renormalized.
        var a = lhs.Value;
        return new Quaternion(
            (a.W * rhs.X) + (a.X * rhs.W) + (a.Y * rhs.Z) - (a.Z * rhs.Y),
            (a.W * rhs.Y) + (a.Y * rhs.W) + (a.Z * rhs.X) - (a.X * rhs.Z),
            (a.W * rhs.Z) + (a.Z * rhs.W) + (a.X * rhs.Y) - (a.Y * rhs.X),
            (a.W * rhs.W) - (a.X * rhs.X) - (a.Y * rhs.Y) - (a.Z * rhs.Z));
    }

    public static Quaternion GetValue(int data, int data2, int data3, int data4, int key)
    {
        // The words must arrive in x, y, z, w order with the key they were scrambled under.
        SharedKeyComponents.Unscramble(data, data2, data3, data4, key, out var x, out var y, out var z, out var w);
        return new Quaternion(x.Float, y.Float, z.Float, w.Float);
    }

    /// <summary>Scrambles x with a fresh key and y, z and w with that same key.</summary>
    public static void GetDataAndKey(Quaternion value, out int data, out int data2, out int data3, out int data4, out int key) =>
        SharedKeyComponents.Scramble(
            new Bytes4Union { Float = value.X },
            new Bytes4Union { Float = value.Y },
            new Bytes4Union { Float = value.Z },
            new Bytes4Union { Float = value.W },
            out data, out data2, out data3, out data4, out key);

    public static void GetDataAndKey(
        float x, float y, float z, float w, out int data, out int data2, out int data3, out int data4, out int key) =>
        GetDataAndKey(new Quaternion(x, y, z, w), out data, out data2, out data3, out data4, out key);

    /// <summary>The four scrambled components as signed decimal numbers run together, for diagnostics.</summary>
    public static string GetInMemoryValue(int data, int data2, int data3, int data4) =>
        SharedKeyComponents.InMemoryText(data, data2, data3, data4);

    public readonly string GetInMemoryValue() => GetInMemoryValue(_data, _data2, _data3, _data4);

    public void Set(float newX, float newY, float newZ, float newW) => Set(new Quaternion(newX, newY, newZ, newW));

    /// <summary>
    /// Replaces all four words and the key in one call, so data and key stay matched; the other
    /// mutators end here.
    /// </summary>
    public void Set(Quaternion value) => GetDataAndKey(value, out _data, out _data2, out _data3, out _data4, out _key);

    public void Normalize() => Set(Normalized(Value));

    /// <summary>Turns forward (+Z) towards <paramref name="view"/> with the world's up (+Y) kept up.</summary>
    public void SetLookRotation(Vector3 view) => SetLookRotation(view, Vector3.UnitY);

    public void SetLookRotation(Vector3 view, Vector3 up) => Set(RotationMath.LookRotation(view, up));

    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) =>
        Set(RotationMath.FromToRotation(fromDirection, toDirection));

    /// <summary>The turn in degrees and the unit axis it turns about.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        // Only the angle needs converting to degrees; the axis is a direction and passes through
        // as it is.
        RotationMath.ToAngleAxis(Value, out var radians, out axis);
        angle = radians * RAD_TO_DEG;
    }

    public readonly bool Equals(Quaternion other)
    {
        // Uses float.Equals, under which NaN equals NaN, so a holder with NaN components still
        // equals itself; the == operators return false for it.
        var value = Value;
        return value.X.Equals(other.X) && value.Y.Equals(other.Y) && value.Z.Equals(other.Z) && value.W.Equals(other.W);
    }

    public readonly bool Equals(SecureQuaternion other) => Equals(other.Value);

    /// <summary>True for a plain quaternion or a holder with exactly equal components.</summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        Quaternion plain => Equals(plain),
        SecureQuaternion holder => Equals(holder),
        _ => false,
    };

    public override readonly int GetHashCode()
    {
        var value = Value;
        // The differing shifts make the position of a component count, so swapping two unequal
        // components usually changes the hash. It follows Equals, not the tolerant ==: two
        // rotations that are == may hash differently.
        return value.X.GetHashCode() ^ (value.Y.GetHashCode() << 2) ^ (value.Z.GetHashCode() >> 2) ^ (value.W.GetHashCode() >> 1);
    }

    public override readonly string ToString() => Value.ToString();

    /// <summary>The components in the same layout as <see cref="Quaternion.ToString"/>, each in <paramref name="format"/>.</summary>
    public readonly string ToString(string? format)
    {
        var value = Value;
        var culture = CultureInfo.CurrentCulture;
        // Doubled braces print as single ones: the identity with format F1 gives {X:0.0 Y:0.0
        // Z:0.0 W:1.0} in a culture with a decimal point.
        return string.Format(
            culture,
            "{{X:{0} Y:{1} Z:{2} W:{3}}}",
            value.X.ToString(format, culture),
            value.Y.ToString(format, culture),
            value.Z.ToString(format, culture),
            value.W.ToString(format, culture));
    }

    /// <summary>
    /// For unit quaternions the dot product is the cosine of half the angle between them, so the
    /// limit allows a difference of about 0.16 degrees. The sign counts: q and -q give -1 and
    /// compare as different. A NaN component makes the result false.
    /// </summary>
    private static bool AreClose(Quaternion left, Quaternion right) => Quaternion.Dot(left, right) > EQUALITY_DOT;

    private static Quaternion Normalized(Quaternion value)
    {
        var length = MathF.Sqrt((value.X * value.X) + (value.Y * value.Y) + (value.Z * value.Z) + (value.W * value.W));
        // float.Epsilon is the smallest positive float, so the identity is returned only when the
        // length is zero, including when tiny squares underflow; this avoids dividing by zero.
        // Otherwise (0, 0, 3, 4) has length 5 and becomes (0, 0, 0.6, 0.8).
        return length < float.Epsilon ? Quaternion.Identity : new Quaternion(value.X / length, value.Y / length, value.Z / length, value.W / length);
    }
}
