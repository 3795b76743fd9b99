/*
 * Pins the exact text Json.Serialize gives for single values, strings, lists and dictionaries, and
 * what DictionaryJsonSerializer.DictionaryToJson does with unusable input. The theories compare
 * rows of input and expected text, while the facts fill a SaveDictionary and compare the whole
 * output, so key order and left-out keys count too. On nesting that is too deep the two entry
 * points differ: Json.Serialize throws, DictionaryToJson logs and returns an empty text. Culture
 * changes and log captures are held by using declarations, so they end with their test.
 */
using Cubefall.Engine;
using Nox.Game.DictionaryJson;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Save;

public class JsonWriterTests
{
    /// <summary>
    /// The casts and suffixes choose the boxed type the writer sees, so 9999 and 9999L are separate
    /// cases. NaN and the infinities are expected in quotes because JSON has no number literal for
    /// them. Exponent forms keep a decimal part: 1e20 becomes 1.0E+20.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { true, "true" },
        { false, "false" },
        { "abc", "\"abc\"" },
        { 'x', "\"x\"" },
        { (byte)7, "7" },
        { (sbyte)-7, "-7" },
        { (short)-300, "-300" },
        { (ushort)65535, "65535" },
        { -42, "-42" },
        { 0, "0" },
        { 9, "9" },
        { 10, "10" },
        { 9999, "9999" },
        { 10000, "10000" },
        { int.MinValue, "-2147483648" },
        { 9999L, "9999" },
        { 10000L, "10000" },
        { -1L, "-1" },
        { uint.MaxValue, "4294967295" },
        { long.MinValue, "-9223372036854775808" },
        { ulong.MaxValue, "18446744073709551615" },
        { 0.1f, "0.1" },
        { 13.5f, "13.5" },
        { 16777216f, "16777216" },
        { 1.0 / 3.0, "0.3333333333333333" },
        { -1234.5678, "-1234.5678" },
        { 2.5m, "2.5" },
        { 1.5e-7, "1.5E-07" },
        { 1e20, "1.0E+20" },
        { -3e-30f, "-3.0E-30" },
        { double.NaN, "\"NaN\"" },
        { double.NegativeInfinity, "\"-Infinity\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { new List<object?> { 1L, "a", null, new List<object?>() }, "[1,\"a\",null,[]]" },
        { new[] { 1, 2 }, "[1,2]" },
        { new SaveDictionary(), "{}" },
        { new Dictionary<string, int> { ["a"] = 1 }, "{\"a\":1}" },
        { new Dictionary<int, string> { [3] = "x" }, "{\"3\":\"x\"}" },
        { DayOfWeek.Monday, "\"Monday\"" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_kind_of_value_is_written_compactly_whatever_the_device_language(object? value, string expected)
    {
        // With a decimal comma in force, a writer that formatted by the current culture would give
        // 0,1 for 0.1f and fail.
        using var culture = CultureScope.CommaDecimal();

        Assert.Equal(expected, Json.Serialize(value));
    }

    /// <summary>
    /// Culture data may define a minus sign other than the ASCII hyphen, or a group separator, and
    /// either would make the number invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("sv-SE", -42, "-42")]
    [InlineData("ar-SA", -7, "-7")]
    [InlineData("fr-FR", 1234567, "1234567")]
    public void Integers_keep_an_ascii_minus_and_no_group_separators_in_any_language(string culture, int value, string expected)
    {
        using var scope = CultureScope.Use(culture);

        Assert.Equal(expected, Json.Serialize(value));
    }

    [Theory]
    [InlineData("plain / text ~", "\"plain / text ~\"")]
    [InlineData("\"", "\"\\\"\"")]
    [InlineData("\\", "\"\\\\\"")]
    [InlineData("\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"")]
    [InlineData("\u000b", "\"\\u000b\"")]
    [InlineData("\u0000\u001f", "\"\\u0000\\u001f\"")]
    [InlineData("\u007f", "\"\\u007f\"")]
    [InlineData("é\n", "\"\\u00e9\\n\"")]
    [InlineData("\uABCD\uffff", "\"\\uabcd\\uffff\"")]
    [InlineData("😀", "\"\\ud83d\\ude00\"")]
    [InlineData("a\"b~ ", "\"a\\\"b~ \"")]
    [InlineData("a plain text longer than a key, then\n", "\"a plain text longer than a key, then\\n\"")]
    [InlineData("\u001fa plain text longer than a key\u007f", "\"\\u001fa plain text longer than a key\\u007f\"")]
    public void Strings_escape_quotes_backslashes_controls_and_everything_above_126(string text, string expected)
    {
        Assert.Equal(expected, Json.Serialize(text));
    }

    [Fact]
    public void A_cube_entry_is_written_with_its_type_as_a_number_and_its_position_as_texts()
    {
        var cube = new SaveDictionary();
        cube.SetInt("type", 3);
        cube.SetFloat("x", 2f);
        cube.SetFloat("y", 5f);

        Assert.Equal("{\"type\":3,\"x\":\"2\",\"y\":\"5\"}", DictionaryJsonSerializer.DictionaryToJson(cube));
    }

    /// <summary>
    /// SetBool(true) must come out as the number 1, and cube2, set to 0, must be missing from the
    /// text although its neighbours stay in order.
    /// </summary>
    [Fact]
    public void A_movement_entry_writes_the_flag_as_1_and_leaves_out_zero_types()
    {
        var movement = new SaveDictionary();
        movement.SetInt("state", 1);
        movement.SetBool("has", true);
        movement.SetInt("index", 4);
        movement.SetInt("cube0", 1);
        movement.SetInt("cube1", 2);
        movement.SetInt("cube2", 0);
        movement.SetInt("cube3", 5);

        Assert.Equal("{\"state\":1,\"has\":1,\"index\":4,\"cube0\":1,\"cube1\":2,\"cube3\":5}", Json.Serialize(movement));
    }

    [Fact]
    public void Keys_are_written_in_insertion_order_and_a_replaced_key_keeps_its_place()
    {
        var data = new SaveDictionary { ["b"] = 1, ["a"] = 2 };
        data["b"] = 3;

        Assert.Equal("{\"b\":3,\"a\":2}", Json.Serialize(data));
    }

    /// <summary>
    /// Json.Serialize gives {} for an empty SaveDictionary, so the empty text is DictionaryToJson's
    /// own answer. Empty and null input log the same line, once per call.
    /// </summary>
    [Fact]
    public void An_empty_dictionary_gives_an_empty_text_and_one_logged_line()
    {
        using var log = ConsoleLog.Capture();

        Assert.Equal("", DictionaryJsonSerializer.DictionaryToJson(new SaveDictionary()));
        Assert.Equal("", DictionaryJsonSerializer.DictionaryToJson((IDictionary<string, object?>?)null));
        Assert.Equal(["dictionary is null or empty", "dictionary is null or empty"], log.Errors);
    }

    [Fact]
    public void Nesting_up_to_the_depth_limit_is_written_and_one_level_more_is_refused()
    {
        Assert.Equal(new string('[', Json.MAX_DEPTH) + new string(']', Json.MAX_DEPTH), Json.Serialize(NestedLists(Json.MAX_DEPTH)));

        var error = Assert.Throws<InvalidOperationException>(() => Json.Serialize(NestedLists(Json.MAX_DEPTH + 1)));
        // The literal 512 ties the message to the present limit, so changing MAX_DEPTH means
        // changing this test as well.
        Assert.Contains("512", error.Message);
    }

    [Fact]
    public void A_dictionary_that_contains_itself_is_logged_and_gives_an_empty_text_instead_of_overflowing_the_stack()
    {
        var data = new SaveDictionary();
        // The cycle has no end of its own, so the depth limit is what stops the writer.
        data["self"] = data;
        using var log = ConsoleLog.Capture();

        Assert.Equal("", DictionaryJsonSerializer.DictionaryToJson(data));

        var line = Assert.Single(log.Errors);
        Assert.StartsWith("Exception. Message: The value nests deeper than 512 levels", line);
        Assert.Contains(". Stacktrace: ", line);
    }

    [Fact]
    public void Writing_a_saved_board_allocates_nothing_but_the_result_text()
    {
        var board = BoardFixture.Create();
        // This first call also takes one-time costs out of the measurement below.
        var text = Json.Serialize(board);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = Json.Serialize(board);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(text, again);
        // On a 64-bit runtime a string takes 22 bytes of header, length and terminator plus 2 per
        // character, so 100 characters need 222. The 32 spare bytes below cover rounding up to the
        // alignment.
        var stringSize = 22 + (2L * text.Length);
        Assert.True(allocated <= stringSize + 32, $"expected about {stringSize} bytes (the text itself), allocated {allocated}");
    }

    /// <summary>
    /// The root counts as one level, which is why the loop starts at 1: depth 3 gives [[[]]].
    /// </summary>
    private static List<object?> NestedLists(int depth)
    {
        var root = new List<object?>();
        var current = root;
        for (var i = 1; i < depth; i++)
        {
            var inner = new List<object?>();
            current.Add(inner);
            current = inner;
        }

        return root;
    }
}
