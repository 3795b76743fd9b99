using System.Numerics;

namespace SecureVariables;

/// <summary>
/// Rotation routines the vector library lacks, in its conventions: +Z is forward, +Y up, and Euler angles
/// are (x = pitch about X, y = yaw about Y, z = roll about Z), applied roll first, then pitch, then yaw,
/// exactly as <see cref="Quaternion.CreateFromYawPitchRoll"/> composes them.
/// </summary>
internal static class RotationMath
{
    private const float PARALLEL_TOLERANCE = 1e-6f;

    /// <summary>The rotation that turns +Z towards <paramref name="forward"/> and +Y as near to <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < PARALLEL_TOLERANCE)
        {
            return Quaternion.Identity;
        }

        var axisZ = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, axisZ);
        if (right.LengthSquared() < PARALLEL_TOLERANCE)
        {
            // No usable up direction (zero or along the view): the shortest turn onto the view will do.
            return FromToRotation(Vector3.UnitZ, axisZ);
        }

        var axisX = Vector3.Normalize(right);
        var axisY = Vector3.Cross(axisZ, axisX);
        var basis = new Matrix4x4(
            axisX.X, axisX.Y, axisX.Z, 0f,
            axisY.X, axisY.Y, axisY.Z, 0f,
            axisZ.X, axisZ.Y, axisZ.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>The shortest rotation that turns the direction of <paramref name="from"/> into that of <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < PARALLEL_TOLERANCE || to.LengthSquared() < PARALLEL_TOLERANCE)
        {
            return Quaternion.Identity;
        }

        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot >= 1f - PARALLEL_TOLERANCE)
        {
            return Quaternion.Identity;
        }

        if (dot <= -1f + PARALLEL_TOLERANCE)
        {
            // Opposite directions: half a turn about any axis square to the start.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < PARALLEL_TOLERANCE)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Euler angles in radians that rebuild the rotation through CreateFromYawPitchRoll.</summary>
    public static Vector3 ToEulerRadians(Quaternion rotation)
    {
        var q = rotation.LengthSquared() > 0f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        if (MathF.Abs(sinPitch) >= 1f - PARALLEL_TOLERANCE)
        {
            // Looking straight up or down, yaw and roll turn about the same axis: put the whole turn in yaw.
            return new Vector3(MathF.CopySign(MathF.PI / 2f, sinPitch), 2f * MathF.Atan2(q.Y, q.W), 0f);
        }

        var pitch = MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        var roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        return new Vector3(pitch, yaw, roll);
    }

    public static Quaternion FromEulerRadians(Vector3 radians) => Quaternion.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z);

    /// <summary>Each angle brought into [0, 360) degrees.</summary>
    public static Vector3 MakePositive(Vector3 degrees) => new(Positive(degrees.X), Positive(degrees.Y), Positive(degrees.Z));

    /// <summary>The turn in radians (0 to 2 pi) and its unit axis; a rotation of nothing reports the X axis.</summary>
    public static void ToAngleAxis(Quaternion rotation, out float radians, out Vector3 axis)
    {
        var q = rotation.LengthSquared() > 0f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var w = Math.Clamp(q.W, -1f, 1f);
        radians = 2f * MathF.Acos(w);
        var sinHalf = MathF.Sqrt(1f - (w * w));
        axis = sinHalf < PARALLEL_TOLERANCE ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / sinHalf;
    }

    private static float Positive(float degrees)
    {
        var result = degrees % 360f;
        if (result < 0f)
        {
            result += 360f;
        }

        // A tiny negative angle rounds up to exactly 360 above; that is 0.
        return result >= 360f ? result - 360f : result;
    }
}
