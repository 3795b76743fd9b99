/*
 * Checks the SecureVariables holders for vectors and quaternions against the plain types they
 * wrap. Most tests build a holder, act on it through a component, indexer, operator or method, and
 * compare its Value with a plain result. Others look at the stored form, where component bits are
 * combined with one shared key by XOR. Equality is tested in two strengths, tolerant for the float
 * operators and exact for Equals. The private helpers at the end reach a holder by type name and
 * compare floats within small tolerances.
 */
using System.Numerics;
using Cubefall.Engine;
using SecureVariables;

namespace Nox.Game.Tests.Secure;

public class CompositeHolderTests
{
    [Fact]
    public void Composite_holders_read_back_their_values_and_default_to_zero()
    {
        Assert.Equal(new Vector2(-1.5f, 1e30f), new SecureVector2(-1.5f, 1e30f).Value);
        Assert.Equal(new Vector2Int(int.MinValue, int.MaxValue), new SecureVector2Int(int.MinValue, int.MaxValue).Value);
        Assert.Equal(new Vector3(1f, -2f, 3.25f), new SecureVector3(1f, -2f, 3.25f).Value);
        // The shorter constructor leaves z at zero.
        Assert.Equal(new Vector3(4f, 5f, 0f), new SecureVector3(4f, 5f).Value);
        Assert.Equal(new Vector3Int(-7, 0, 9), new SecureVector3Int(-7, 0, 9).Value);
        Assert.Equal(new Vector3Int(-7, 8, 0), new SecureVector3Int(-7, 8).Value);
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), new SecureQuaternion(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)).Value);

        // A default struct runs no constructor, so its untouched fields have to decode to zero.
        // For the quaternion that means four zeros, not the identity.
        Assert.Equal(Vector2.Zero, default(SecureVector2).Value);
        Assert.Equal(Vector2Int.Zero, default(SecureVector2Int).Value);
        Assert.Equal(Vector3.Zero, default(SecureVector3).Value);
        Assert.Equal(Vector3Int.Zero, default(SecureVector3Int).Value);
        Assert.Equal(default, default(SecureQuaternion).Value);
    }

    [Fact]
    public void The_components_after_x_reuse_the_key_drawn_for_x()
    {
        SecureVector3.GetDataAndKey(new Vector3(1f, 2f, 3f), out var data, out var data2, out var data3, out var key);
        SecureQuaternion.GetDataAndKey(0f, 0f, 0f, 1f, out var q1, out var q2, out var q3, out var q4, out var qKey);

        // XOR undoes itself, so stored data combined with the key gives back the float's bits.
        // Using one key for y, z and w as well shows that no second key was drawn.
        Assert.Equal(BitConverter.SingleToInt32Bits(1f), data ^ key);
        Assert.Equal(BitConverter.SingleToInt32Bits(2f), data2 ^ key);
        Assert.Equal(BitConverter.SingleToInt32Bits(3f), data3 ^ key);
        Assert.Equal(BitConverter.SingleToInt32Bits(1f), q4 ^ qKey);
        // The in-memory text is the stored integers in decimal, joined without a separator.
        Assert.Equal($"{data}{data2}{data3}", SecureVector3.GetInMemoryValue(data, data2, data3));
        Assert.Equal($"{q1}{q2}{q3}{q4}", SecureQuaternion.GetInMemoryValue(q1, q2, q3, q4));
    }

    /// <summary>
    /// Named setters and indexers are mixed on purpose, since both paths must decode the holder,
    /// change one component and leave the others readable.
    /// </summary>
    [Fact]
    public void Writing_a_component_changes_only_that_component_and_draws_new_data()
    {
        var vector = new SecureVector3(1f, 2f, 3f);
        var before = vector.GetInMemoryValue();
        vector.y = 20f;
        vector[2] = 30f;

        Assert.Equal(new Vector3(1f, 20f, 30f), vector.Value);
        Assert.NotEqual(before, vector.GetInMemoryValue());

        var ints = new SecureVector2Int(1, 2);
        ints.x = 10;
        ints[1] = 20;
        Assert.Equal(new Vector2Int(10, 20), ints.Value);

        var rotation = new SecureQuaternion(Quaternion.Identity);
        rotation.x = 0.5f;
        rotation[3] = 0.25f;
        Assert.Equal(new Quaternion(0.5f, 0f, 0f, 0.25f), rotation.Value);
    }

    /// <summary>
    /// Holders are named by string so that one theory can cover four struct types; ReadComponent
    /// and WriteComponent turn the name back into a holder. The indices are the first one past the
    /// end and, for two of the types, -1.
    /// </summary>
    public static TheoryData<string, int> BadVectorIndices => new()
    {
        { nameof(SecureVector2), 2 },
        { nameof(SecureVector2), -1 },
        { nameof(SecureVector2Int), 2 },
        { nameof(SecureVector3), 3 },
        { nameof(SecureVector3), -1 },
        { nameof(SecureVector3Int), 3 },
    };

    [Theory]
    [MemberData(nameof(BadVectorIndices))]
    public void A_vector_index_outside_its_components_fails_with_the_index_and_leaves_the_holder_unchanged(string holder, int index)
    {
        // The four vector holders are held to this one wording, whatever their own type.
        var expectedMessage = $"Invalid Vector3Int index addressed: {index}!";
        var read = Assert.Throws<IndexOutOfRangeException>(() => ReadComponent(holder, index));
        Assert.Equal(expectedMessage, read.Message);

        // Nothing is written yet: write runs inside Assert.Throws, and unchanged has to be called
        // after it to mean anything.
        var (write, unchanged) = WriteComponent(holder, index);
        Assert.Equal(expectedMessage, Assert.Throws<IndexOutOfRangeException>(write).Message);
        Assert.True(unchanged(), "the holder changed after a failed write");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_quaternion_index_outside_its_components_fails_and_leaves_the_holder_unchanged(int index)
    {
        var rotation = new SecureQuaternion(new Quaternion(1f, 2f, 3f, 4f));

        Assert.Equal("Invalid Quaternion index!", Assert.Throws<IndexOutOfRangeException>(() => rotation[index]).Message);
        // The lambda captures the local itself, not a copy, so the check below would see a partial
        // write.
        Assert.Equal("Invalid Quaternion index!", Assert.Throws<IndexOutOfRangeException>(() => rotation[index] = 9f).Message);
        Assert.Equal(new Quaternion(1f, 2f, 3f, 4f), rotation.Value);
    }

    /// <summary>
    /// A difference of 1e-6 passes the operator and 1e-4 does not, so the tolerance lies between
    /// them. Floats near 2 are about 2.4e-7 apart, so the smaller offset is still a real change
    /// that Equals must notice.
    /// </summary>
    [Fact]
    public void Float_vectors_are_equal_under_operator_within_a_tolerance_but_equal_under_Equals_only_exactly()
    {
        var holder = new SecureVector3(1f, 2f, 3f);
        var near = new Vector3(1f, 2f + 1e-6f, 3f);
        var far = new Vector3(1f, 2f + 1e-4f, 3f);

        Assert.True(holder == near);
        Assert.True(near == holder);
        Assert.True(holder == new SecureVector3(near));
        Assert.False(holder.Equals(near));
        Assert.False(holder.Equals(new SecureVector3(near)));
        Assert.True(holder.Equals(new Vector3(1f, 2f, 3f)));
        Assert.True(holder != far);

        var flat = new SecureVector2(1f, 2f);
        Assert.True(flat == new Vector2(1f, 2f + 1e-6f));
        Assert.False(flat.Equals(new Vector2(1f, 2f + 1e-6f)));
        Assert.True(flat != new Vector2(1f, 2.001f));
    }

    [Fact]
    public void Integer_vectors_compare_exactly()
    {
        Assert.True(new SecureVector3Int(1, 2, 3) == new Vector3Int(1, 2, 3));
        Assert.True(new SecureVector3Int(1, 2, 3) != new SecureVector3Int(1, 2, 4));
        Assert.True(new Vector2Int(5, 6) == new SecureVector2Int(5, 6));
        Assert.False(new SecureVector2Int(5, 6).Equals(new Vector2Int(6, 5)));
    }

    /// <summary>
    /// A quaternion and its negation describe the same rotation, yet the operator must tell them
    /// apart. Code that compares rotations has to test both signs, as the straight-down Euler test
    /// does.
    /// </summary>
    [Fact]
    public void A_quaternion_equals_near_rotations_but_not_its_own_negation()
    {
        var rotation = new SecureQuaternion(Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)));
        var value = rotation.Value;
        var negated = new Quaternion(-value.X, -value.Y, -value.Z, -value.W);

        Assert.False(rotation == negated);
        Assert.True(rotation != new SecureQuaternion(negated));
        Assert.True(rotation == new Quaternion(value.X + 1e-5f, value.Y, value.Z, value.W));
        Assert.False(rotation.Equals(new Quaternion(value.X + 1e-5f, value.Y, value.Z, value.W)));
        Assert.True(rotation.Equals(value));
    }

    [Fact]
    public void Untyped_equality_accepts_an_exactly_equal_plain_value_or_holder_of_the_same_kind()
    {
        var vector = new SecureVector3(1f, 2f, 3f);

        // The cast to object selects the untyped overload instead of the typed Equals.
        Assert.True(vector.Equals((object)new Vector3(1f, 2f, 3f)));
        Assert.True(vector.Equals((object)new SecureVector3(1f, 2f, 3f)));
        Assert.False(vector.Equals((object)new Vector3(1f, 2f, 3.000001f)));
        Assert.False(vector.Equals((object)new Vector2(1f, 2f)));
        Assert.True(new SecureVector3Int(1, 2, 3).Equals((object)new Vector3Int(1, 2, 3)));
        // Equal numbers are not enough: an integer holder never equals a float holder here.
        Assert.False(new SecureVector3Int(1, 2, 3).Equals((object)new SecureVector3(1f, 2f, 3f)));
    }

    [Fact]
    public void Hash_codes_mix_the_component_hashes_with_the_documented_shifts()
    {
        // The shifts work on signed integers, so the negative components below also catch a right
        // shift that fills with zeros instead of the sign.
        int H(float f) => f.GetHashCode();

        Assert.Equal(H(1f) ^ (H(2f) << 2), new SecureVector2(1f, 2f).GetHashCode());
        Assert.Equal(H(1f) ^ (H(2f) << 2) ^ (H(-3f) >> 2), new SecureVector3(1f, 2f, -3f).GetHashCode());
        Assert.Equal(H(1f) ^ (H(2f) << 2) ^ (H(-3f) >> 2) ^ (H(4f) >> 1), new SecureQuaternion(new Quaternion(1f, 2f, -3f, 4f)).GetHashCode());
        // Worked out, -9 << 2 is -36, and 7 ^ -36 is -37.
        Assert.Equal(7 ^ (-9 << 2), new SecureVector2Int(7, -9).GetHashCode());
        // 1 ^ (2 << 4) ^ (2 >> 28) ^ (-16 >> 4) ^ (-16 << 28)
        Assert.Equal(1 ^ 32 ^ 0 ^ -1 ^ 0, new SecureVector3Int(1, 2, -16).GetHashCode());
        // Holders with equal values must hash alike, so the hash has to come from the decoded
        // components and not from the stored data.
        Assert.Equal(new SecureVector3(1f, 2f, 3f).GetHashCode(), new SecureVector3(1f, 2f, 3f).GetHashCode());
    }

    /// <summary>
    /// The three components cover the three outcomes: -1 is raised to 0, 7 is lowered to 5 and 3
    /// stays.
    /// </summary>
    [Fact]
    public void Clamp_raises_each_component_to_min_then_lowers_it_to_max()
    {
        var vector = new SecureVector3Int(-1, 7, 3);
        vector.Clamp(new Vector3Int(0, 0, 0), new Vector3Int(5, 5, 5));

        Assert.Equal(new Vector3Int(0, 5, 3), vector.Value);
    }

    [Fact]
    public void Magnitudes_scaling_and_normalizing_work_on_the_plain_vectors()
    {
        var flat = new SecureVector2(3f, 4f);
        Assert.Equal(5f, flat.magnitude);
        Assert.Equal(25f, flat.sqrMagnitude);
        Assert.Equal(25f, flat.SqrMagnitude());
        Assert.Equal(new Vector2(0.6f, 0.8f), flat.normalized);
        // Reading normalized returns a new vector and leaves the holder alone, while Normalize
        // below writes the result back.
        Assert.Equal(new Vector2(3f, 4f), flat.Value);
        flat.Normalize();
        Assert.Equal(new Vector2(0.6f, 0.8f), flat.Value);

        // A length of 1e-6 counts as too short to have a direction, so the result is zero rather
        // than (1, 0, 0).
        var tiny = new SecureVector3(1e-6f, 0f, 0f);
        tiny.Normalize();
        Assert.Equal(Vector3.Zero, tiny.Value);

        var space = new SecureVector3(1f, 2f, 3f);
        space.Scale(new Vector3(2f, -1f, 0f));
        Assert.Equal(new Vector3(2f, -2f, 0f), space.Value);

        var ints = new SecureVector3Int(2, 3, 6);
        // 4 + 9 + 36 is 49, whose root is exactly 7.
        Assert.Equal(7f, ints.magnitude);
        Assert.Equal(49, ints.sqrMagnitude);
        ints.Scale(new Vector3Int(2, 0, -1));
        Assert.Equal(new Vector3Int(4, 0, -6), ints.Value);
    }

    /// <summary>
    /// 50000 squared is 2,500,000,000, above int.MaxValue, and would wrap to a negative number with
    /// no real root. 80000 squared is 6,400,000,000, which would wrap to a positive number and give
    /// a believable but wrong length of about 45881.
    /// </summary>
    [Fact]
    public void The_length_of_a_long_integer_vector_does_not_wrap()
    {
        Assert.Equal(50000f, new SecureVector2Int(50000, 0).magnitude);
        Assert.Equal(80000f, new SecureVector3Int(0, 0, -80000).magnitude);
    }

    /// <summary>
    /// The two rotations turn about different axes, so a product taken in the wrong order would not
    /// match.
    /// </summary>
    [Fact]
    public void Quaternion_product_is_the_hamilton_product()
    {
        var a = Quaternion.CreateFromYawPitchRoll(0.3f, -0.5f, 1.1f);
        var b = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.7f);

        AssertClose(a * b, new SecureQuaternion(a) * b);
    }

    [Fact]
    public void Normalizing_a_quaternion_gives_unit_length_or_the_identity_for_zero()
    {
        var rotation = new SecureQuaternion(new Quaternion(0f, 0f, 3f, 4f));
        Assert.Equal(new Quaternion(0f, 0f, 0.6f, 0.8f), rotation.normalized);
        rotation.Normalize();
        Assert.Equal(new Quaternion(0f, 0f, 0.6f, 0.8f), rotation.Value);

        // A zero quaternion has no length to divide by, so the identity stands in for it.
        var zero = default(SecureQuaternion);
        zero.Normalize();
        Assert.Equal(Quaternion.Identity, zero.Value);
    }

    /// <summary>
    /// Angles come back wrapped into one positive turn: -10 reads as 350, 370 as 10 and -90 as 270.
    /// The x values stay well away from 90, where the three angles stop being unique.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(0f, 370f, -90f, 0f, 10f, 270f)]
    [InlineData(10f, 200f, 300f, 10f, 200f, 300f)]
    public void Euler_angles_written_in_degrees_read_back_as_positive_degrees(float x, float y, float z, float ex, float ey, float ez)
    {
        var rotation = default(SecureQuaternion);
        rotation.eulerAngles = new Vector3(x, y, z);
        var read = rotation.eulerAngles;

        Assert.True(AngleClose(ex, read.X) && AngleClose(ey, read.Y) && AngleClose(ez, read.Z), $"expected ({ex}, {ey}, {ez}), got {read}");
        Assert.InRange(read.X, 0f, 360f);
        Assert.InRange(read.Y, 0f, 360f);
        Assert.InRange(read.Z, 0f, 360f);
    }

    /// <summary>
    /// With x at 90 degrees, y and z turn about the same line, so many pairs give one rotation. The
    /// angles read back may differ from those written, and therefore the rebuilt rotations are
    /// compared instead.
    /// </summary>
    [Fact]
    public void Euler_angles_looking_straight_down_still_rebuild_the_rotation()
    {
        var rotation = default(SecureQuaternion);
        rotation.eulerAngles = new Vector3(90f, 30f, 20f);
        var rebuilt = default(SecureQuaternion);
        rebuilt.eulerAngles = rotation.eulerAngles;

        // Both signs are accepted because the operator treats a negated quaternion as different.
        Assert.True(rebuilt == rotation || rebuilt == Quaternion.Negate(rotation.Value), $"expected {rotation}, got {rebuilt}");
    }

    [Fact]
    public void Look_rotation_turns_forward_onto_the_view_and_keeps_up_upward()
    {
        var rotation = default(SecureQuaternion);
        rotation.SetLookRotation(new Vector3(1f, 0f, 0f));
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, rotation));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation));

        // The view has length 2, so it need not be normalized by the caller, and the second
        // argument replaces the Y axis as up.
        rotation.SetLookRotation(new Vector3(0f, 0f, 2f), new Vector3(1f, 0f, 0f));
        AssertClose(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rotation));
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, rotation));

        // Here the view runs along Y itself, which leaves the roll undetermined, so just the
        // forward direction is checked.
        rotation.SetLookRotation(Vector3.UnitY);
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, rotation));
    }

    /// <summary>
    /// The second row holds opposite directions, where the cross product is zero and gives no axis
    /// to turn about. The inputs also differ in length, which must not affect the rotation.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -3f)]
    [InlineData(1f, 2f, 3f, -2f, 0.5f, 1f)]
    public void From_to_rotation_turns_the_first_direction_onto_the_second(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var rotation = default(SecureQuaternion);
        rotation.SetFromToRotation(from, to);

        // A rotation keeps length, so both directions are normalized before they are compared.
        AssertClose(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), rotation));
    }

    [Fact]
    public void Angle_and_axis_come_out_in_degrees()
    {
        var rotation = new SecureQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        rotation.ToAngleAxis(out var angle, out var axis);

        Assert.Equal(90f, angle, 0.001f);
        AssertClose(Vector3.UnitY, axis);
    }

    /// <summary>
    /// An unknown name throws ArgumentException, which Assert.Throws does not accept as the
    /// expected IndexOutOfRangeException, so a mistyped row fails.
    /// </summary>
    private static float ReadComponent(string holder, int index) => holder switch
    {
        nameof(SecureVector2) => new SecureVector2(1f, 2f)[index],
        nameof(SecureVector2Int) => new SecureVector2Int(1, 2)[index],
        nameof(SecureVector3) => new SecureVector3(1f, 2f, 3f)[index],
        nameof(SecureVector3Int) => new SecureVector3Int(1, 2, 3)[index],
        _ => throw new ArgumentException(holder),
    };

    /// <summary>
    /// Returns a write and a check that share the same array, so the check sees whatever the write
    /// did. The write is left to the caller because it is expected to throw.
    /// </summary>
    private static (Action Write, Func<bool> Unchanged) WriteComponent(string holder, int index)
    {
        // One-element arrays let the lambdas write to the holder itself rather than to a copy.
        var flat = new[] { new SecureVector2(1f, 2f) };
        var grid = new[] { new SecureVector2Int(1, 2) };
        var space = new[] { new SecureVector3(1f, 2f, 3f) };
        var cell = new[] { new SecureVector3Int(1, 2, 3) };
        return holder switch
        {
            nameof(SecureVector2) => (() => flat[0][index] = 9f, () => flat[0].Value == new Vector2(1f, 2f)),
            nameof(SecureVector2Int) => (() => grid[0][index] = 9, () => grid[0].Value == new Vector2Int(1, 2)),
            nameof(SecureVector3) => (() => space[0][index] = 9f, () => space[0].Value == new Vector3(1f, 2f, 3f)),
            nameof(SecureVector3Int) => (() => cell[0][index] = 9, () => cell[0].Value == new Vector3Int(1, 2, 3)),
            _ => throw new ArgumentException(holder),
        };
    }

    /// <summary>
    /// Measures the shorter way round the circle: 0 against 359.995 differs by 359.995 directly but
    /// by 0.005 across the wrap, so the two count as close.
    /// </summary>
    private static bool AngleClose(float expected, float actual)
    {
        var difference = MathF.Abs(expected - actual) % 360f;
        return MathF.Min(difference, 360f - difference) < 0.01f;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares component by component, so a quaternion and its negation are not close here
    /// although they turn vectors alike.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-5f && MathF.Abs(expected.Y - actual.Y) < 1e-5f
                && MathF.Abs(expected.Z - actual.Z) < 1e-5f && MathF.Abs(expected.W - actual.W) < 1e-5f,
            $"expected {expected}, got {actual}");
}
