/*
 * Times asynchronous calls and turns the times into a Markdown table. Many tasks may call
 * TimeAsync on one instance at once, because the two maps and the bags take concurrent writes.
 * Table and Count read those same maps, so the benchmark asks for the table once its timed calls
 * have ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Cubefall.Server.Bench;

/// <summary>Request times by route, and the table they make.</summary>
public sealed class Latencies
{
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> _byRoute = new();
    private readonly ConcurrentDictionary<string, int> _statuses = new();

    public async Task<T> TimeAsync<T>(string route, Func<Task<T>> call, Func<T, int> status)
    {
        var start = Stopwatch.GetTimestamp();
        var result = await call().ConfigureAwait(false);
        // Reached only when the call succeeds: one that throws leaves neither a time nor a status.
        _byRoute.GetOrAdd(route, _ => []).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        _statuses.AddOrUpdate($"{route} {status(result)}", 1, (_, n) => n + 1);
        return result;
    }

    public int Count => _byRoute.Values.Sum(b => b.Count);

    public string Table(TimeSpan elapsed)
    {
        var text = new StringBuilder();
        text.AppendLine("| route | requests | per second | p50 ms | p99 ms | max ms |").AppendLine("|---|---:|---:|---:|---:|---:|");
        foreach (var (route, bag) in _byRoute.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var sorted = bag.Order().ToArray();
            text.AppendLine(CultureInfo.InvariantCulture, $"| `{route}` | {sorted.Length} | {sorted.Length / elapsed.TotalSeconds:0} | {Percentile(sorted, 0.50):0.00} | {Percentile(sorted, 0.99):0.00} | {sorted[^1]:0.00} |");
        }

        var replies = string.Join(", ", _statuses.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} × {p.Value}"));
        text.AppendLine(CultureInfo.InvariantCulture, $"\nAll: {Count} requests in {elapsed.TotalSeconds:0.0} s, {Count / elapsed.TotalSeconds:0} per second. Replies: {replies}.");
        return text.ToString();
    }

    /// <summary>
    /// Nearest rank: 10 sorted times give index 4 for 0.50 (rank 5) and index 9 for 0.99 (9.9
    /// rounds up to rank 10). The array must hold at least one time.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
