/*
 * Runs one set of checks over many protected-value types by reflection, since the holders are
 * handled here as plain objects. The Holders table gives each theory a type and two different
 * values; Make, Value and Operator then build holders, read them and compare them. The theories
 * cover equality, the static data-and-key pair, and order with text form. The last one returns
 * early for a type that lacks TryParse or CompareTo.
 */
using System.Numerics;
using System.Reflection;
using Cubefall.Engine;
using SecureVariables;

namespace Nox.Game.Tests.Secure;

/// <summary>
/// Every protected-value holder type in one table: made from a value it reads it back; two holders of one
/// value are equal (operators, Equals, hash) and of two values are not; the stored data-and-key pair
/// reads back as the value; scalars order like their plain values and survive their text form.
/// </summary>
public class HolderTableTests
{
    /// <summary>
    /// The two values of a row must differ, as the inequality checks depend on it. Their runtime
    /// type must be the holder's plain type, hence casts such as (byte)7: an int would not match
    /// the lookup of GetDataAndKey by parameter type.
    /// </summary>
    public static TheoryData<Type, object, object> Holders => new()
    {
        { typeof(SecureBool), false, true },
        { typeof(SecureByte), (byte)7, byte.MaxValue },
        { typeof(SecureSByte), sbyte.MinValue, (sbyte)5 },
        { typeof(SecureChar), 'A', 'Я' },
        { typeof(SecureShort), (short)-300, short.MaxValue },
        { typeof(SecureUShort), (ushort)1, ushort.MaxValue },
        { typeof(SecureInt), -1, int.MaxValue },
        { typeof(SecureUInt), 3u, uint.MaxValue },
        { typeof(SecureLong), long.MinValue, 42L },
        { typeof(SecureULong), 0UL, ulong.MaxValue },
        { typeof(SecureFloat), -2.5f, 1e30f },
        { typeof(SecureDouble), -0.125, Math.PI },
        { typeof(SecureString), "", "Привет, 世界" },
        { typeof(SecureVector2), new Vector2(1f, -2f), new Vector2(3.5f, 0f) },
        { typeof(SecureVector3), new Vector3(1f, 2f, 3f), new Vector3(-1f, 0f, 9f) },
        { typeof(SecureVector2Int), new Vector2Int(4, -5), new Vector2Int(0, 7) },
        { typeof(SecureVector3Int), new Vector3Int(1, 2, 3), new Vector3Int(-8, 0, 8) },
        { typeof(SecureQuaternion), Quaternion.Identity, Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, -0.1f) },
    };

    /// <summary>
    /// Activator picks the constructor from the runtime type of the boxed value.
    /// </summary>
    private static object Make(Type holder, object value) => Activator.CreateInstance(holder, value)!;

    private static object Value(object holder) => holder.GetType().GetProperty("Value")!.GetValue(holder)!;

    /// <summary>
    /// C# compiles == and != to static methods named op_Equality and op_Inequality, so they are
    /// found by name and invoked without a target.
    /// </summary>
    private static bool Operator(string name, object left, object right) =>
        (bool)left.GetType().GetMethod(name, [left.GetType(), right.GetType()])!.Invoke(null, [left, right])!;

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_holder_reads_back_its_value_and_equals_exactly_the_holders_of_that_value(Type holder, object one, object other)
    {
        var a = Make(holder, one);
        // Built separately from the same value, so equality has to follow the value and not the
        // instance.
        var again = Make(holder, one);
        var b = Make(holder, other);

        Assert.Equal(one, Value(a));
        Assert.Equal(other, Value(b));
        Assert.True(Operator("op_Equality", a, again));
        Assert.False(Operator("op_Inequality", a, again));
        Assert.False(Operator("op_Equality", a, b));
        Assert.True(Operator("op_Inequality", a, b));
        Assert.True(a.Equals(again));
        Assert.False(a.Equals(b));
        Assert.False(a.Equals("not a holder"));
        Assert.False(a.Equals(null));
        // Hashes are compared just for equal holders; unequal ones may collide, so nothing is
        // asserted about b.
        Assert.Equal(a.GetHashCode(), again.GetHashCode());
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void The_stored_data_and_key_read_back_as_the_value(Type holder, object one, object other)
    {
        // Each way a type stores its value (a composite may offer several layouts) has its reader.
        var stores = holder.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.Name == "GetDataAndKey" && m.GetParameters()[0].ParameterType == one.GetType()).ToList();
        // Without this check a type with no matching method would pass, because the loop would run
        // zero times.
        Assert.NotEmpty(stores);
        foreach (var store in stores)
        {
            // The parameters after the value are by-reference outputs, and GetElementType strips
            // the reference. A store of (value, out data, out key) thus leads to the GetValue
            // overload taking (data, key).
            var outs = store.GetParameters().Skip(1).Select(p => p.ParameterType.GetElementType()!).ToArray();
            var read = holder.GetMethod("GetValue", BindingFlags.Public | BindingFlags.Static, outs)!;
            foreach (var value in new[] { one, other })
            {
                // Slot 0 is the input; Invoke writes the outputs back into the remaining slots,
                // which then become the arguments of GetValue.
                var parts = new object?[outs.Length + 1];
                parts[0] = value;
                store.Invoke(null, parts);
                Assert.Equal(value, read.Invoke(null, parts[1..]));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void Scalars_order_like_their_values_and_survive_their_text(Type holder, object one, object other)
    {
        // An out parameter has a by-reference type, so the lookup needs MakeByRefType to match it.
        var parse = holder.GetMethod("TryParse", [typeof(string), holder.MakeByRefType()]);
        var compare = holder.GetMethod("CompareTo", [holder]);
        if (parse is null || compare is null)
        {
            // Strings, vectors and quaternions have no order, and are saved through their parts.
            return;
        }

        var a = Make(holder, one);
        var b = Make(holder, other);
        // CompareTo promises a sign and not a size, so signs are compared: for 7 and 255 both
        // sides must give -1.
        Assert.Equal(Math.Sign(((IComparable)one).CompareTo(other)), Math.Sign((int)compare.Invoke(a, [b])!));
        Assert.Equal(0, (int)compare.Invoke(a, [Make(holder, one)])!);

        foreach (var h in new[] { a, b })
        {
            // Invoke puts the parsed holder into slot 1, from which its value is read below.
            var arguments = new object?[] { h.ToString(), null };
            Assert.True((bool)parse.Invoke(null, arguments)!, $"{holder.Name} should parse its own text \"{h}\"");
            Assert.Equal(Value(h), Value(arguments[1]!));
        }

        var failed = new object?[] { "not a number", null };
        Assert.False((bool)parse.Invoke(null, failed)!);
    }
}
