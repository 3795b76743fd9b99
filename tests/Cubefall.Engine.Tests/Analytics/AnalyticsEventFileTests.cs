/*
 * Checks the analytics log on real files: Append writes an event as one JSON line, and ReadLines
 * gives the lines back. One test fixes the clock to compare a line exactly, the other writes past
 * the size limit to see the file change over. xUnit creates the class anew for each test, so every
 * test has its own temporary folder, which Dispose deletes.
 */
using System.Text.Json;

namespace Cubefall.Engine.Tests.Analytics;

public sealed class AnalyticsEventFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cubefall-analytics-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Each_event_is_one_json_line_with_time_backend_name_and_parameters()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 5, 1, 12, 30, 15, 250, TimeSpan.Zero));
        var file = new AnalyticsEventFile(Path.Combine(_folder, "events.jsonl"), "test", clock);

        Assert.True(file.Append("Merged_2048", [new("level", "7"), new("rewarded", true), new("network", null)]));
        Assert.True(file.Append("Ünïcode \"quoted\"", []));

        var lines = file.ReadLines();
        Assert.Equal(2, lines.Count);
        Assert.Equal("""{"time":"2026-05-01T12:30:15.250Z","backend":"test","name":"Merged_2048","parameters":{"level":"7","rewarded":true,"network":null}}""", lines[0]);
        // Parsed and not compared as text, since JSON may escape the quotes and umlauts in more
        // than one way.
        Assert.Equal("Ünïcode \"quoted\"", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_file_past_its_limit_is_set_aside_and_a_new_one_begun()
    {
        var path = Path.Combine(_folder, "events.jsonl");
        var file = new AnalyticsEventFile(path, "test", TimeProvider.System, maxBytes: 1000);

        // A line takes a little under 100 bytes, so thirty come to nearly 3000 and pass the limit
        // more than once. An existing .old file must therefore not stop the next change.
        for (var i = 0; i < 30; i++)
        {
            Assert.True(file.Append("Event" + i, [new("value", "x")]));
        }

        Assert.True(new FileInfo(path + ".old").Length >= 1000);
        Assert.True(new FileInfo(path).Length < 1000);
        Assert.Contains("Event29", file.ReadLines()[^1], StringComparison.Ordinal);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
