/*
 * Keeps achievement progress in one JSON object, keyed by achievement identifier. A report is
 * checked on the caller's thread, then its read-compare-write runs on the client's background
 * worker under the folder lock, so reports from other installations cannot interleave with it.
 * Loading instead reads on the calling thread and can wait there for that lock. File and format
 * failures are logged and become false or an empty list.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Cubefall.Engine;

/// <summary>One achievement of the player: its identifier, progress in percent (100 = unlocked) and when it last moved.</summary>
public sealed record AchievementProgress(string Id, double Percent, DateTimeOffset Date)
{
    public bool IsUnlocked => Percent >= 100;
}

/// <summary>The player's achievements, one file in the cloud folder; progress only ever grows.</summary>
public sealed class LocalAchievements
{
    private const string FILE = "achievements.json";

    private readonly LocalGameServices _client;

    internal LocalAchievements(LocalGameServices client) => _client = client;

    /// <summary>Reports progress (percent) for <paramref name="id"/>; the result arrives in a later frame.</summary>
    public void ReportProgress(string id, double percent, Action<bool> callback)
    {
        var text = percent.ToString(CultureInfo.InvariantCulture);
        if (!_client.IsAuthenticated || !CloudFolder.IsSafeName(id) || !double.IsFinite(percent))
        {
            _client.Trace($"ReportProgress '{id}' {text}: refused");
            // Posted rather than called directly, so a refusal also reaches the caller through the
            // callback queue, as a finished request does.
            _client.Post(() => callback(false));
            return;
        }

        // Taken before queueing, so the stored date is that of the report, not of the moment the
        // worker reaches it.
        var date = _client.Clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);
        _client.Run(() => Write(id, percent, date), callback);
    }

    private bool Write(string id, double percent, string date)
    {
        // The exceptions caught here must become false: one that escaped to Run would only be
        // logged, and the callback would not be called.
        try
        {
            return _client.Folder.Locked(() =>
            {
                var record = _client.Folder.Read(FILE) ?? [];
                // A missing entry or percent counts as 0, so a first report of 0 writes nothing.
                var old = record[id] is JsonObject o ? o["percent"]?.GetValue<double>() ?? 0 : 0;
                if (percent > old)
                {
                    // With 40 stored, a report of 30 leaves the file alone and one of 130 stores
                    // 100.
                    record[id] = new JsonObject { ["percent"] = Math.Min(percent, 100), ["dateUtc"] = date };
                    _client.Folder.Write(FILE, record);
                }

                // Also true when nothing was written: a report that is no improvement still
                // succeeds.
                return true;
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            ConsoleLog.LogError("[GameServices] The achievement could not be reported: " + e.Message);
            return false;
        }
    }

    /// <summary>Every achievement with progress, by identifier.</summary>
    public IReadOnlyList<AchievementProgress> Load()
    {
        try
        {
            var record = _client.Folder.Locked(() => _client.Folder.Read(FILE));
            if (record is null)
            {
                return [];
            }

            // ToList runs the query inside the try, so a date that cannot be parsed is caught
            // below and gives an empty list.
            return record
                .Where(p => p.Value is JsonObject)
                .Select(p => new AchievementProgress(
                    p.Key,
                    p.Value!["percent"]?.GetValue<double>() ?? 0,
                    DateTimeOffset.Parse(p.Value["dateUtc"]?.GetValue<string>() ?? "1970-01-01T00:00:00Z", CultureInfo.InvariantCulture)))
                .OrderBy(a => a.Id, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            ConsoleLog.LogError("[GameServices] The achievements could not be read: " + e.Message);
            return [];
        }
    }
}
