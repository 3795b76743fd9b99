using System.Buffers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nox.Game.DictionaryJson;
using Nox.Game.Tests.Support;

namespace Cubefall.Bench;

/// <summary>
/// The game's real save document (a full board, in the stored layout and as a list) written and read by the framework's JSON against the
/// fastest peer System.Text.Json offers: a hand-written walk over the same dictionary with
/// <see cref="Utf8JsonWriter"/> into a reused buffer, and a hand-written <see cref="Utf8JsonReader"/> loop
/// that builds the same tree (dictionaries, lists, boxed longs and doubles, strings). Both sides start
/// from and end in .NET strings, as the saving logic does.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class HandWrittenJsonBenchmarks
{
    private readonly ArrayBufferWriter<byte> _bytes = new(8192);
    private SaveDictionary _board = null!;
    private string _text = null!;
    private Utf8JsonWriter _writer = null!;

    /// <summary>
    /// "stored": a full board in the layout the game's board writes (cubes as "cubes_i" entries of one
    /// object, zero values left out); "list": the same cubes as a list of complete entries.
    /// </summary>
    [Params("stored", "list")]
    public string Document { get; set; } = "stored";

    [GlobalSetup]
    public void Setup()
    {
        _board = Document == "list" ? BoardFixture.Create() : BoardFixture.CreateAsStored();
        _text = Json.Serialize(_board);
        _writer = new Utf8JsonWriter(_bytes, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true });
        if (SerializeUtf8JsonWriter() != _text)
        {
            throw new InvalidOperationException($"The two writers disagree:\n{_text}\n{SerializeUtf8JsonWriter()}");
        }

        if (Json.Serialize(DeserializeUtf8JsonReader()) != _text)
        {
            throw new InvalidOperationException("The hand-written reader did not read the document back.");
        }
    }

    [Benchmark(Description = "Json.Serialize")]
    [BenchmarkCategory("Serialize")]
    public string SerializeOurs() => Json.Serialize(_board);

    [Benchmark(Baseline = true, Description = "hand-written Utf8JsonWriter")]
    [BenchmarkCategory("Serialize")]
    public string SerializeUtf8JsonWriter()
    {
        _bytes.ResetWrittenCount();
        _writer.Reset();
        WriteValue(_writer, _board);
        _writer.Flush();
        return Encoding.UTF8.GetString(_bytes.WrittenSpan);
    }

    [Benchmark(Description = "Json.Deserialize")]
    [BenchmarkCategory("Deserialize")]
    public object? DeserializeOurs() => Json.Deserialize(_text);

    [Benchmark(Baseline = true, Description = "hand-written Utf8JsonReader")]
    [BenchmarkCategory("Deserialize")]
    public SaveDictionary DeserializeUtf8JsonReader()
    {
        var length = Encoding.UTF8.GetMaxByteCount(_text.Length);
        var rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var count = Encoding.UTF8.GetBytes(_text, rented);
            var reader = new Utf8JsonReader(rented.AsSpan(0, count));
            reader.Read();
            return ReadObject(ref reader);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            case double number:
                writer.WriteNumberValue(number);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case SaveDictionary dictionary:
                writer.WriteStartObject();
                foreach (var (key, item) in dictionary)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, item);
                }

                writer.WriteEndObject();
                break;
            case List<object?> list:
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(writer, item);
                }

                writer.WriteEndArray();
                break;
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }

    private static SaveDictionary ReadObject(ref Utf8JsonReader reader)
    {
        var result = new SaveDictionary();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString()!;
            reader.Read();
            result[key] = ReadValue(ref reader);
        }

        return result;
    }

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return ReadObject(ref reader);
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    list.Add(ReadValue(ref reader));
                }

                return list;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return reader.TryGetInt64(out var whole) ? whole : reader.GetDouble();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            default:
                return null;
        }
    }
}
