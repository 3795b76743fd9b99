using Cubefall.Engine;
using Nox.Game.DictionaryJson;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Save;

public class JsonReaderTests
{
    [Theory]
    // Well-formed texts come back character for character.
    [InlineData("{\"a\":[1,2],\"o\":{\"b\":null}}", "{\"a\":[1,2],\"o\":{\"b\":null}}")]
    [InlineData("[true,false,null,\"s\",-3,2.5]", "[true,false,null,\"s\",-3,2.5]")]
    [InlineData("\"\\u00e9\\n\"", "\"\\u00e9\\n\"")]
    // White space anywhere between tokens, including the non-ASCII kinds.
    [InlineData(" \u00a0{\n\"a\" :\t1 ,\r\n\"b\":true }  ", "{\"a\":1,\"b\":true}")]
    // Separators are skipped wherever they stand.
    [InlineData("{,\"a\":1,,}", "{\"a\":1}")]
    [InlineData("[,1,,2,]", "[1,2]")]
    // Text after the first value is ignored.
    [InlineData("{\"a\":1} and more", "{\"a\":1}")]
    [InlineData("{\"a\":1}}", "{\"a\":1}")]
    // A repeated key keeps its last value in its first place.
    [InlineData("{\"a\":1,\"b\":2,\"a\":3}", "{\"a\":3,\"b\":2}")]
    [InlineData("{\"cube0\":1,\"cube1\":2,\"cube0\":3,\"\":4,\"\":5}", "{\"cube0\":3,\"cube1\":2,\"\":5}")]
    // Objects larger than the reader keeps in one frame: order and repeated keys as in small ones.
    [InlineData("{\"k1\":1,\"k2\":2,\"k3\":3,\"k4\":4,\"k5\":5,\"k6\":6,\"k7\":7,\"k8\":8,\"k9\":9,\"k1\":10,\"o\":{\"k9\":[{}]}}", "{\"k1\":10,\"k2\":2,\"k3\":3,\"k4\":4,\"k5\":5,\"k6\":6,\"k7\":7,\"k8\":8,\"k9\":9,\"o\":{\"k9\":[{}]}}")]
    // Short strings that differ only by leading NUL characters or by length stay different.
    [InlineData("[\"a\",\"\u0000a\",\"\u0000\u0000a\",\"a\",\"abcd\",\"abcde\",\"abcd\"]", "[\"a\",\"\\u0000a\",\"\\u0000\\u0000a\",\"a\",\"abcd\",\"abcde\",\"abcd\"]")]
    [InlineData("[\"a\u0000\",\"a\",\"\u0000\",\"\"]", "[\"a\\u0000\",\"a\",\"\\u0000\",\"\"]")]
    // Numbers: no point means a 64-bit integer, and a word that does not parse is 0.
    [InlineData("[1e5,12abc,-,99999999999999999999,9223372036854775807]", "[0,0,0,0,9223372036854775807]")]
    [InlineData("[1.5,-0.25,1.5e3,1.2.3,1.0E+20]", "[1.5,-0.25,1500,0,1.0E+20]")]
    // Strings: cut off by the end of the text, unknown escapes dropped, \/ and uppercase hex accepted.
    [InlineData("\"abc", "\"abc\"")]
    [InlineData("\"ab\\", "\"ab\"")]
    [InlineData("\"a\\/b\\qc\\u00E9\"", "\"a/bc\\u00e9\"")]
    // A closer or a comma where a value belongs reads as null.
    [InlineData("[}]", "[null]")]
    [InlineData("{\"a\":]}", "{\"a\":null}")]
    [InlineData("{\"a\":,\"b\":1}", "{\"a\":null,\"b\":1}")]
    // Whatever stands where a key belongs opens it as if it were the quote.
    [InlineData("{1\":2}", "{\"\":2}")]
    // Top-level values other than objects.
    [InlineData("12", "12")]
    [InlineData(":", "null")]
    public void A_text_reads_back_to_the_value_the_tolerant_reader_makes_of_it(string json, string expected)
    {
        Assert.Equal(expected, Json.Serialize(Json.Deserialize(json)));
    }

    [Fact]
    public void Objects_arrays_and_numbers_come_back_as_the_value_model_types()
    {
        var value = Json.Deserialize("{\"a\":[1,2],\"o\":{\"b\":null},\"d\":2.5,\"t\":true,\"s\":\"x\"}");

        var data = Assert.IsType<SaveDictionary>(value);
        var list = Assert.IsType<List<object?>>(data["a"]);
        Assert.Equal([1L, 2L], list.Select(item => Assert.IsType<long>(item)));
        var inner = Assert.IsType<SaveDictionary>(data["o"]);
        Assert.True(inner.ContainsKey("b"), "the inner object should hold the key b");
        Assert.Null(inner["b"]);
        Assert.Equal(2.5, Assert.IsType<double>(data["d"]));
        Assert.True(Assert.IsType<bool>(data["t"]));
        Assert.Equal("x", data["s"]);
    }

    [Fact]
    public void Numbers_with_a_point_are_read_the_same_under_a_comma_decimal_language()
    {
        using var culture = CultureScope.CommaDecimal();

        Assert.Equal(1234.5, Json.Deserialize("1234.5"));
    }

    [Theory]
    [InlineData("[1,2")]
    [InlineData("{\"type\":1")]
    [InlineData("[1,:]")]
    [InlineData("{")]
    [InlineData("[")]
    [InlineData("   ")]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\"1}")]
    [InlineData("{\"a\":}")]
    [InlineData("{\"a\"::1}")]
    [InlineData("{x:1}")]
    [InlineData("[nul]")]
    [InlineData("{\"a\":True}")]
    [InlineData("\"\\u12\"")]
    [InlineData("\"\\u12g4\"")]
    [InlineData("\"\\u")]
    public void A_broken_text_gives_no_dictionary_and_one_logged_line(string json)
    {
        Assert.Throws<FormatException>(() => Json.Deserialize(json));
        using var log = ConsoleLog.Capture();

        Assert.Null(DictionaryJsonSerializer.DictionaryToJson(json));

        var line = Assert.Single(log.Errors);
        Assert.StartsWith("Exception. Message: Broken JSON at position ", line);
        Assert.Contains(". Stacktrace: ", line);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[1]")]
    [InlineData("12")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void No_text_or_a_value_that_is_not_an_object_gives_no_dictionary_without_a_log(string? json)
    {
        using var log = ConsoleLog.Capture();

        Assert.Null(DictionaryJsonSerializer.DictionaryToJson(json));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_object_followed_by_more_text_gives_the_object()
    {
        var data = DictionaryJsonSerializer.DictionaryToJson("{\"score\":5} trailing");

        Assert.Equal(5, data.GetInt("score", 0));
    }

    [Theory]
    [InlineData("[", "]")]
    [InlineData("{\"a\":", "}")]
    public void Nesting_up_to_the_depth_limit_reads_and_one_level_more_fails(string open, string close)
    {
        string Nested(int depth) => string.Concat(Enumerable.Repeat(open, depth)) + "0" + string.Concat(Enumerable.Repeat(close, depth));

        Assert.Equal(Nested(Json.MAX_DEPTH), Json.Serialize(Json.Deserialize(Nested(Json.MAX_DEPTH))));

        var error = Assert.Throws<FormatException>(() => Json.Deserialize(Nested(Json.MAX_DEPTH + 1)));
        Assert.Contains("nest deeper than 512 levels", error.Message);
    }

    [Theory]
    [InlineData("[")]
    [InlineData("{\"a\":")]
    [InlineData("[{\"k\":")]
    public void A_hundred_thousand_open_brackets_fail_with_a_logged_line_instead_of_overflowing_the_stack(string open)
    {
        var json = string.Concat(Enumerable.Repeat(open, 100_000));
        using var log = ConsoleLog.Capture();

        Assert.Null(DictionaryJsonSerializer.DictionaryToJson("{\"a\":" + json));

        Assert.Contains("nest deeper than 512 levels", Assert.Single(log.Errors));
    }

    [Fact]
    public void Repeated_short_strings_of_one_text_are_one_shared_instance()
    {
        var list = (List<object?>)Json.Deserialize("[{\"type\":\"2\"},{\"type\":\"2\"}]")!;

        var first = (SaveDictionary)list[0]!;
        var second = (SaveDictionary)list[1]!;
        Assert.Same(first.GetAt(0).Key, second.GetAt(0).Key);
        Assert.Same(first["type"], second["type"]);
    }
}
