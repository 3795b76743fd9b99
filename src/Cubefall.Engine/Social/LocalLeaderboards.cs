using System.Globalization;
using System.Text.Json.Nodes;

namespace Cubefall.Engine;

/// <summary>One line of a leaderboard: who, how much, and when that score was reached.</summary>
public sealed record LeaderboardEntry(string PlayerId, string PlayerName, long Score, DateTimeOffset Date);

/// <summary>
/// The leaderboards of the game, one file each in the cloud folder. A report keeps the player's best:
/// a lower score than the one on the board changes nothing, as on the phone's services.
/// </summary>
public sealed class LocalLeaderboards
{
    private readonly LocalGameServices _client;

    internal LocalLeaderboards(LocalGameServices client) => _client = client;

    /// <summary>Reports the signed-in player's score; the result (false when signed out or refused) arrives in a later frame.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        if (!_client.IsAuthenticated || !CloudFolder.IsSafeName(leaderboardId))
        {
            _client.Trace($"ReportScore {score} to '{leaderboardId}': refused");
            _client.Post(() => callback(false));
            return;
        }

        var (playerId, playerName, date) = (_client.PlayerId, _client.PlayerName, _client.Clock.GetUtcNow());
        _client.Run(
            () =>
            {
                var success = Write(leaderboardId, playerId, playerName, score, date);
                _client.Trace($"ReportScore {score} to '{leaderboardId}': {(success ? "done" : "failed")}");
                return success;
            },
            callback);
    }

    /// <summary>Puts another player's score on a board, as the server would hold it (for test fixtures and sample boards).</summary>
    public void AddEntry(string leaderboardId, LeaderboardEntry entry)
    {
        if (!CloudFolder.IsSafeName(leaderboardId))
        {
            throw new ArgumentException($"'{leaderboardId}' is not a leaderboard identifier.", nameof(leaderboardId));
        }

        Write(leaderboardId, entry.PlayerId, entry.PlayerName, entry.Score, entry.Date);
    }

    /// <summary>The board's entries, best first (an equal score reached earlier ranks higher).</summary>
    public IReadOnlyList<LeaderboardEntry> LoadScores(string leaderboardId)
    {
        if (!CloudFolder.IsSafeName(leaderboardId))
        {
            return [];
        }

        try
        {
            var record = _client.Folder.Locked(() => _client.Folder.Read(FileOf(leaderboardId)));
            return Entries(record).OrderByDescending(e => e.Score).ThenBy(e => e.Date).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            ConsoleLog.LogError("[GameServices] The leaderboard could not be read: " + e.Message);
            return [];
        }
    }

    /// <summary>The identifiers of the boards that hold scores.</summary>
    public IReadOnlyList<string> LeaderboardIds()
    {
        var folder = _client.Folder.Full("leaderboards");
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList()
            : [];
    }

    private static string FileOf(string id) => Path.Combine("leaderboards", id + ".json");

    private static List<LeaderboardEntry> Entries(JsonObject? record)
    {
        var list = new List<LeaderboardEntry>();
        if (record?["entries"] is not JsonArray entries)
        {
            return list;
        }

        foreach (var node in entries)
        {
            if (node is JsonObject o)
            {
                list.Add(new LeaderboardEntry(
                    o["playerId"]?.GetValue<string>() ?? "",
                    o["playerName"]?.GetValue<string>() ?? "",
                    o["score"]?.GetValue<long>() ?? 0,
                    DateTimeOffset.Parse(o["dateUtc"]?.GetValue<string>() ?? "1970-01-01T00:00:00Z", CultureInfo.InvariantCulture)));
            }
        }

        return list;
    }

    private bool Write(string id, string playerId, string playerName, long score, DateTimeOffset date)
    {
        try
        {
            return _client.Folder.Locked(() =>
            {
                var entries = Entries(_client.Folder.Read(FileOf(id)));
                var index = entries.FindIndex(e => e.PlayerId == playerId);
                if (index >= 0 && entries[index].Score >= score)
                {
                    return true;
                }

                var entry = new LeaderboardEntry(playerId, playerName, score, date);
                if (index >= 0)
                {
                    entries[index] = entry;
                }
                else
                {
                    entries.Add(entry);
                }

                var array = new JsonArray();
                foreach (var e in entries)
                {
                    array.Add(new JsonObject
                    {
                        ["playerId"] = e.PlayerId,
                        ["playerName"] = e.PlayerName,
                        ["score"] = e.Score,
                        ["dateUtc"] = e.Date.ToString("O", CultureInfo.InvariantCulture),
                    });
                }

                _client.Folder.Write(FileOf(id), new JsonObject { ["entries"] = array });
                return true;
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            ConsoleLog.LogError("[GameServices] The score could not be reported: " + e.Message);
            return false;
        }
    }
}
