using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Nox.Game.DictionaryJson;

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
        _board = CreateBoard();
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

    private static SaveDictionary CreateBoard()
    {
        var data = new SaveDictionary();
        data.SetInt("score", 1234);
        data.SetInt("bestScore", 5678);
        data.SetInt("lastSyncedScore", 5000);
        data.SetInt("totalAds", 3);
        data.SetInt("maxCubeType", 11);

        var cubes = new List<object?>();
        for (var x = 0; x < 8; x++)
        {
            for (var y = 0; y < 17; y++)
            {
                var cube = new SaveDictionary();
                cube.SetInt("type", 1 + ((x * 17 + y) % 11));
                cube.SetFloat("x", x, needOptimize: false);
                cube.SetFloat("y", y + (y % 3 == 0 ? 0.5f : 0f), needOptimize: false);
                cubes.Add(cube);
            }
        }

        data["cubes"] = cubes;

        var movement = new SaveDictionary();
        movement.SetInt("state", 1);
        movement.SetBool("has", true);
        movement.SetInt("index", 4);
        movement.SetInt("cube0", 1);
        movement.SetInt("cube1", 2);
        movement.SetInt("cube2", 3);
        movement.SetInt("cube3", 1);
        data.SetDictionary("movement", movement);
        return data;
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
