using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nox.Game.DictionaryJson;
using Nox.Game.Tests.Support;

namespace Cubefall.Bench;

/// <summary>
/// The save JSON of a full board (the score fields, 136 cubes and the hanging group) written and read
/// by the framework's own JSON against System.Text.Json doing the same work: writing a
/// Dictionary&lt;string, object?&gt; of the same content, and parsing the same text into JsonNode.
/// JsonNode.Parse alone builds only the top object and leaves the rest inside its parsed document until
/// first touched, so the like-for-like peer walks the whole tree once; the lazy parse is shown beside it.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JsonBenchmarks
{
    private SaveDictionary _board = null!;
    private Dictionary<string, object?> _peerBoard = null!;
    private string _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        _board = BoardFixture.Create();
        _peerBoard = ToPlainDictionary(_board);
        _text = Json.Serialize(_board);
        var peerText = JsonSerializer.Serialize(_peerBoard);
        if (peerText != _text)
        {
            throw new InvalidOperationException($"The two writers disagree:\n{_text}\n{peerText}");
        }
    }

    [Benchmark(Description = "Json.Serialize")]
    [BenchmarkCategory("Serialize")]
    public string SerializeOurs() => Json.Serialize(_board);

    [Benchmark(Baseline = true, Description = "System.Text.Json JsonSerializer.Serialize")]
    [BenchmarkCategory("Serialize")]
    public string SerializeSystemTextJson() => JsonSerializer.Serialize(_peerBoard);

    [Benchmark(Description = "Json.Deserialize")]
    [BenchmarkCategory("Deserialize")]
    public object? DeserializeOurs() => Json.Deserialize(_text);

    [Benchmark(Baseline = true, Description = "System.Text.Json JsonNode.Parse, whole tree")]
    [BenchmarkCategory("Deserialize")]
    public int DeserializeSystemTextJson() => CountNodes(JsonNode.Parse(_text));

    [Benchmark(Description = "System.Text.Json JsonNode.Parse, lazy")]
    [BenchmarkCategory("Deserialize")]
    public JsonNode? DeserializeSystemTextJsonLazy() => JsonNode.Parse(_text);

    /// <summary>Visits every node, which makes each object and array build its children.</summary>
    private static int CountNodes(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                var inObject = 1;
                foreach (var (_, child) in obj)
                {
                    inObject += CountNodes(child);
                }

                return inObject;
            case JsonArray array:
                var inArray = 1;
                foreach (var child in array)
                {
                    inArray += CountNodes(child);
                }

                return inArray;
            default:
                return 1;
        }
    }

    private static Dictionary<string, object?> ToPlainDictionary(SaveDictionary source)
    {
        var copy = new Dictionary<string, object?>();
        foreach (var (key, value) in source)
        {
            copy[key] = value switch
            {
                SaveDictionary nested => ToPlainDictionary(nested),
                List<object?> list => list.Select(item => item is SaveDictionary d ? ToPlainDictionary(d) : item).ToList(),
                _ => value,
            };
        }

        return copy;
    }
}
