/*
 * Pins what the typed extension methods store in a save dictionary, what they read back and what
 * they log. Rows of two tables, Writes and Reads, each run through one theory, and Read turns the
 * method name in a row into the real call. Both theories run under a comma-decimal culture, so a
 * conversion that followed the current culture would miss the expected text. The other tests use
 * values parsed from JSON text or placed directly in a dictionary. Where logging matters, the
 * console capture opens before the reader is called, since only then are its lines recorded.
 */
using Cubefall.Engine;
using Nox.Game.DictionaryJson;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Save;

public class DictionaryExtensionsTests
{
    private const string KEY = "k";
    /// <summary>
    /// A list has no text of its own, so its ToString gives this type name, and the log line shows
    /// it in place of the elements.
    /// </summary>
    private const string LIST_TEXT = "System.Collections.Generic.List`1[System.Object]";

    /// <summary>
    /// Each row holds a label for the failure message, a write to run on an empty dictionary, and
    /// the JSON expected of the whole dictionary, where "{}" means nothing was stored. Flags are
    /// stored as 1 or 0 and floats and doubles as text. The last row shows that writing a default
    /// skips the write and does not remove the key: 4 followed by 0 leaves 4.
    /// </summary>
    public static TheoryData<string, Action<SaveDictionary>, string> Writes => new()
    {
        { "an int equal to its default", d => d.SetInt(KEY, 0, 0, true), "{}" },
        { "an int", d => d.SetInt(KEY, 5, 0, true), "{\"k\":5}" },
        { "an int equal to its default, not optimised", d => d.SetInt(KEY, 0, 0, false), "{\"k\":0}" },
        { "true", d => d.SetBool(KEY, true), "{\"k\":1}" },
        { "false", d => d.SetBool(KEY, false), "{}" },
        { "false against a true default", d => d.SetBool(KEY, false, true), "{\"k\":0}" },
        { "a float", d => d.SetFloat(KEY, 13.5f), "{\"k\":\"13.5\"}" },
        { "a negative float", d => d.SetFloat(KEY, -0.25f), "{\"k\":\"-0.25\"}" },
        { "a whole float", d => d.SetFloat(KEY, 2f), "{\"k\":\"2\"}" },
        { "a float equal to its default", d => d.SetFloat(KEY, 0f), "{}" },
        { "the smallest float", d => d.SetFloat(KEY, float.Epsilon), "{\"k\":\"1E-45\"}" },
        { "a double", d => d.SetDouble(KEY, 0.1), "{\"k\":\"0.1\"}" },
        { "a double equal to its default", d => d.SetDouble(KEY, 1.5, 1.5), "{}" },
        { "a string", d => d.SetString(KEY, "x"), "{\"k\":\"x\"}" },
        { "an empty string", d => d.SetString(KEY, ""), "{}" },
        { "an empty dictionary", d => d.SetDictionary(KEY, new SaveDictionary()), "{}" },
        { "no dictionary", d => d.SetDictionary(KEY, null), "{}" },
        { "a dictionary", d => d.SetDictionary(KEY, new SaveDictionary { ["a"] = 1 }), "{\"k\":{\"a\":1}}" },
        { "a default over a stored value", d => { d.SetInt(KEY, 4); d.SetInt(KEY, 0); }, "{\"k\":4}" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_store_invariant_texts_and_leave_out_defaults(string what, Action<SaveDictionary> write, string expected)
    {
        // The row's delegate runs only at the call below, so its number formatting happens under
        // this culture; culture-bound formatting would give "13,5" for 13.5.
        using var culture = CultureScope.CommaDecimal();
        var data = new SaveDictionary();

        write(data);

        Assert.True(expected == Json.Serialize(data), $"writing {what}: expected {expected}, got {Json.Serialize(data)}");
    }

    /// <summary>
    /// Columns are the reader, the stored value, the default, the expected result and the expected
    /// error line, null for none. GetInt falls back to a float parse that cuts towards zero (-2.9
    /// gives -2) and caps at int.MaxValue. "1,5" gives 15 because the comma counts as a group
    /// separator, and "(2)" is a negative in parentheses. 9007199254740993 is 2^53 + 1, which a
    /// double cannot hold, so it lands on the even neighbour. For flags, a number other than 1 is
    /// false, and 1.5 is no flag.
    /// </summary>
    public static TheoryData<string, object?, object, object?, string?> Reads => new()
    {
        { "GetInt", 5, -1, 5, null },
        { "GetInt", 5L, -1, 5, null },
        { "GetInt", " 7 ", -1, 7, null },
        { "GetInt", "2.5", -1, 2, "Int value was parsed as float for key k. Value is 2.5" },
        { "GetInt", "-2.9", -1, -2, "Int value was parsed as float for key k. Value is -2.9" },
        { "GetInt", 2.5, -1, 2, "Int value was parsed as float for key k. Value is 2.5" },
        { "GetInt", 3000000000L, -1, int.MaxValue, "Int value was parsed as float for key k. Value is 3000000000" },
        { "GetInt", "abc", -1, -1, "TryParse return false for key k. Value is abc" },
        { "GetInt", true, -1, -1, "TryParse return false for key k. Value is True" },
        { "GetInt", new List<object?> { 1L }, -1, -1, "TryParse return false for key k. Value is " + LIST_TEXT },
        { "GetFloat", "2", -1f, 2f, null },
        { "GetFloat", "13.5", -1f, 13.5f, null },
        { "GetFloat", "1,5", -1f, 15f, null },
        { "GetFloat", "(2)", -1f, -2f, null },
        { "GetFloat", " 1e3 ", -1f, 1000f, null },
        { "GetFloat", 3L, -1f, 3f, null },
        { "GetFloat", 0.5, -1f, 0.5f, null },
        { "GetFloat", "x", -1f, -1f, "TryParse return false for key k. Value is x" },
        { "GetDouble", "0.1", -1.0, 0.1, null },
        { "GetDouble", 2.5, -1.0, 2.5, null },
        { "GetDouble", 9007199254740993L, -1.0, 9007199254740992.0, null },
        { "GetDouble", "nope", -1.0, -1.0, "TryParse return false for key k. Value is nope" },
        { "GetLong", 9000000000L, -1L, 9000000000L, null },
        { "GetLong", "12", -1L, 12L, null },
        { "GetLong", 7, -1L, 7L, null },
        { "GetLong", "1.5", -1L, -1L, "TryParse return false for key k. Value is 1.5" },
        { "GetString", 5L, "d", "5", null },
        { "GetString", 2.5, "d", "2.5", null },
        { "GetString", true, "d", "True", null },
        { "GetString", "x", "d", "x", null },
        { "GetBool", "2", true, false, null },
        { "GetBool", "false", true, false, null },
        { "GetBool", "1", false, true, null },
        { "GetBool", "True", false, true, null },
        { "GetBool", 1L, false, true, null },
        { "GetBool", 0, true, false, null },
        { "GetBool", false, true, false, null },
        { "GetBool", "yes", true, true, "TryParse return false for key k. Value is yes" },
        { "GetBool", 1.0, false, true, null },
        { "GetBool", 1.5, false, false, "TryParse return false for key k. Value is 1.5" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_convert_the_stored_text_and_log_what_they_cannot_read(string reader, object? stored, object defaultValue, object? expected, string? expectedLog)
    {
        using var culture = CultureScope.CommaDecimal();
        var data = new SaveDictionary { [KEY] = stored };
        using var log = ConsoleLog.Capture();

        var result = Read(reader, data, defaultValue);

        Assert.Equal(expected, result);
        // A null log text demands that no error was logged; otherwise exactly one error line must
        // match in full.
        Assert.Equal(expectedLog is null ? [] : [expectedLog], log.Errors);
    }

    /// <summary>
    /// Separates three cases: a key that is absent and a dictionary that is null both give the
    /// default silently, while a key that is present with a null value gives the default and logs
    /// an error.
    /// </summary>
    [Theory]
    [InlineData("GetInt", 7)]
    [InlineData("GetFloat", 7f)]
    [InlineData("GetDouble", 7.0)]
    [InlineData("GetLong", 7L)]
    [InlineData("GetString", "seven")]
    [InlineData("GetBool", true)]
    public void A_missing_key_gives_the_default_silently_and_a_null_value_gives_it_with_a_log(string reader, object defaultValue)
    {
        var data = new SaveDictionary { ["held"] = null };
        using var log = ConsoleLog.Capture();

        Assert.Equal(defaultValue, Read(reader, data, defaultValue, "absent"));
        // The readers are extension methods, so a null dictionary reaches them as an ordinary
        // argument instead of failing at the call.
        Assert.Equal(defaultValue, Read(reader, null, defaultValue, "absent"));
        // Has to come before the "held" read, which logs; afterwards the capture is expected to
        // hold that one error alone.
        Assert.Empty(log.Lines);

        Assert.Equal(defaultValue, Read(reader, data, defaultValue, "held"));
        Assert.Equal(["Value of key held. is null"], log.Errors);
    }

    /// <summary>
    /// Covers the two stored forms side by side: the type is a JSON number, parsed as a long and
    /// narrowed by GetInt, while the positions are texts, the form SetFloat writes.
    /// </summary>
    [Fact]
    public void A_cube_entry_read_back_from_text_gives_its_type_and_position()
    {
        var cube = DictionaryJsonSerializer.DictionaryToJson("{\"type\":3,\"x\":\"2\",\"y\":\"5.5\"}");

        Assert.Equal(3, cube.GetInt("type", 0));
        Assert.Equal(2f, cube.GetFloat("x", 0f));
        Assert.Equal(5.5f, cube.GetFloat("y", 0f));
        Assert.Equal(0, cube.GetInt("missing", 0));
    }

    /// <summary>
    /// Leaving out a default loses the value itself, so writer and reader must agree on it: "zero"
    /// is written as 0 against a default of 0, yet reads back as 7 because the reader passes 7.
    /// </summary>
    [Fact]
    public void A_default_left_out_on_write_reads_back_as_the_readers_default()
    {
        var data = new SaveDictionary();
        data.SetInt("zero", 0);
        data.SetInt("five", 5);
        data.SetDictionary("empty", new SaveDictionary());

        // Two overloads share this name: the inner call turns the dictionary into text, the outer
        // one parses that text into a new dictionary.
        var back = DictionaryJsonSerializer.DictionaryToJson(DictionaryJsonSerializer.DictionaryToJson(data));

        Assert.Equal(7, back.GetInt("zero", 7));
        Assert.Equal(5, back.GetInt("five", 7));
        Assert.False(back!.ContainsKey("empty"), "an empty nested dictionary should not be stored");
    }

    /// <summary>
    /// For the Try methods the return value says whether the conversion worked, apart from the
    /// converted value: 2 converts successfully, but to false.
    /// </summary>
    [Fact]
    public void Converters_read_flags_and_integers_from_any_stored_kind()
    {
        using var log = ConsoleLog.Capture();

        Assert.True(DictionaryExtensions.TryGetBoolFromObject("TRUE", out var upper) && upper, "TRUE should read as true");
        Assert.True(DictionaryExtensions.TryGetBoolFromObject(2L, out var two) && !two, "2 should read as false");
        Assert.False(DictionaryExtensions.TryGetBoolFromObject(null, out _), "null is no flag");
        Assert.True(DictionaryExtensions.GetBoolFromObject("maybe", true));
        Assert.True(DictionaryExtensions.TryGetIntFromObject("-12", out var number) && number == -12, "-12 should read as -12");
        // Stricter than GetInt, which accepts "2.5" by way of a float parse; here a fraction fails
        // and leaves 0 in the out argument.
        Assert.False(DictionaryExtensions.TryGetIntFromObject("1.5", out var none), "1.5 is no integer");
        Assert.Equal(0, none);
        Assert.Equal(3f, DictionaryExtensions.GetFloatFromObject(null, 3f));
        Assert.Equal(2.5f, DictionaryExtensions.GetFloatFromObject("2.5", 0f));
        Assert.Equal(1f, DictionaryExtensions.GetFloatFromObject("bad", 1f));
        Assert.Equal(9, DictionaryExtensions.AsInt(9));

        // Only the unreadable flag is logged; the failed null, "1.5" and "bad" conversions above
        // add no error.
        Assert.Equal(["TryParse return false for value maybe"], log.Errors);
    }

    /// <summary>
    /// When the stored object already has the requested type, the caller gets that same instance,
    /// so a change made through the result also changes the dictionary.
    /// </summary>
    [Fact]
    public void Typed_sequences_stored_by_callers_are_returned_unchanged()
    {
        var ints = new[] { 1, 2 };
        var intList = new List<int> { 3 };
        var longList = new List<long> { 4L };
        var floats = new[] { 1.5f };
        var floatList = new List<float> { 2.5f };
        var flags = new[] { true };
        var nested = new SaveDictionary { ["a"] = 1 };
        var data = new SaveDictionary
        {
            ["ints"] = ints, ["intList"] = intList, ["longList"] = longList, ["floats"] = floats,
            ["floatList"] = floatList, ["flags"] = flags, ["nested"] = nested,
        };

        Assert.Same(ints, data.GetIntArray("ints"));
        Assert.Same(intList, data.GetIntList("intList"));
        Assert.Same(longList, data.GetLongList("longList"));
        Assert.Same(floats, data.GetFloatArray("floats"));
        Assert.Same(floatList, data.GetFloatList("floatList"));
        Assert.Same(flags, data.GetBoolArray("flags"));
        Assert.Same(intList, data.GetList<int>("intList"));
        // An int array is not a List<int>, so only the elements are compared here, not the
        // instance.
        Assert.Equal([1, 2], data.GetList<int>("ints"));
        Assert.Same(nested, data.GetDictionary("nested"));
        Assert.Same(nested, data.GetCustom<SaveDictionary?>("nested", null));
    }

    /// <summary>
    /// Elements convert by other rules than single values: halves round to the even neighbour, so
    /// 2.5 gives 2 and 3.5 gives 4, and null becomes 0. An unreadable float becomes 0 and an
    /// unreadable flag false, both without a log line.
    /// </summary>
    [Fact]
    public void Lists_read_from_text_are_converted_element_by_element()
    {
        var data = DictionaryJsonSerializer.DictionaryToJson(
            "{\"n\":[1,\"2\",2.5,3.5,null],\"f\":[\"1.5\",2,\"bad\"],\"b\":[1,\"2\",\"true\",\"x\"],\"s\":[\"a\",1],\"l\":[1,\"2\",2.5]}");
        using var log = ConsoleLog.Capture();

        Assert.Equal([1, 2, 2, 4, 0], data.GetIntArray("n"));
        Assert.Equal([1, 2, 2, 4, 0], data.GetIntList("n"));
        Assert.Equal([1L, 2L, 2L, 4L, 0L], data.GetLongList("n"));
        Assert.Equal([1.5f, 2f, 0f], data.GetFloatArray("f"));
        Assert.Equal([1.5f, 2f, 0f], data.GetFloatList("f"));
        Assert.Equal([true, false, true, false], data.GetBoolArray("b")!);
        Assert.Equal(["a", "1"], data.GetList<string>("s"));
        Assert.Equal([1L, 2L, 2L], data.GetList<long>("l"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// One bad integer element discards the whole sequence, including the valid 1 before it. The
    /// typed integer readers log the failed parse; GetList&lt;int&gt; meets a nested dictionary and
    /// logs the cast exception instead.
    /// </summary>
    [Fact]
    public void A_list_element_that_does_not_convert_is_logged_and_gives_an_empty_sequence()
    {
        var data = DictionaryJsonSerializer.DictionaryToJson("{\"n\":[1,\"abc\"],\"o\":[1,{\"a\":1}]}");
        using var log = ConsoleLog.Capture();

        Assert.Empty(data.GetIntArray("n"));
        Assert.Empty(data.GetLongList("n"));
        Assert.Empty(data.GetList<int>("o"));

        Assert.Equal(
            ["TryParse return false for key n. Value is abc", "TryParse return false for key n. Value is abc"],
            log.Errors.Take(2));
        Assert.StartsWith("InvalidCastException: ", log.Errors.Last());
        Assert.Equal(3, log.Errors.Count());
    }

    /// <summary>
    /// A missing key or a value of the wrong type stays silent and gives an empty sequence, or null
    /// from GetBoolArray and GetDictionary. A key held with null gives the same results but logs.
    /// </summary>
    [Fact]
    public void Sequence_readers_give_empty_sequences_and_the_dictionary_and_flag_readers_none_for_other_values()
    {
        var data = new SaveDictionary { ["text"] = "x", ["held"] = null };
        using var log = ConsoleLog.Capture();

        Assert.Empty(data.GetIntArray("text"));
        Assert.Empty(data.GetIntList("absent"));
        Assert.Empty(data.GetLongList("text"));
        Assert.Empty(data.GetFloatArray("text"));
        Assert.Empty(data.GetFloatList("text"));
        Assert.Empty(data.GetList<int>("text"));
        Assert.Null(data.GetBoolArray("text"));
        Assert.Null(data.GetBoolArray("absent"));
        Assert.Null(data.GetDictionary("text"));
        Assert.Equal("x", data.GetCustom<string>("text", "fallback"));
        // The fallback applies to an absent key only: a present value of another type gives null
        // even though a default was passed.
        Assert.Null(data.GetCustom<List<int>>("text", [1]));
        Assert.Equal([9], data.GetCustom<List<int>>("absent", [9])!);
        Assert.Empty(log.Lines);

        Assert.Empty(data.GetIntArray("held"));
        Assert.Null(data.GetDictionary("held"));
        Assert.Equal(["Value of key held. is null", "Value of key held. is null"], log.Errors);
    }

    /// <summary>
    /// The casts unbox, so a row's default must have the reader's exact type: -1f for GetFloat and
    /// -1L for GetLong, as a boxed int would throw. An unknown reader name throws too, so a
    /// misspelt row fails.
    /// </summary>
    private static object? Read(string reader, IDictionary<string, object?>? data, object defaultValue, string key = KEY) => reader switch
    {
        "GetInt" => data.GetInt(key, (int)defaultValue),
        "GetFloat" => data.GetFloat(key, (float)defaultValue),
        "GetDouble" => data.GetDouble(key, (double)defaultValue),
        "GetLong" => data.GetLong(key, (long)defaultValue),
        "GetString" => data.GetString(key, (string)defaultValue),
        "GetBool" => data.GetBool(key, (bool)defaultValue),
        _ => throw new ArgumentException(reader),
    };
}
