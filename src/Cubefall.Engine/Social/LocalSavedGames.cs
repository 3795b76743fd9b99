using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubefall.Engine;

/// <summary>The outcome of a saved-game request.</summary>
public enum SavedGameRequestStatus
{
    Success,
    TimeoutError,
    InternalError,
    AuthenticationError,
    BadInputError,
}

/// <summary>How two versions of one saved game are reconciled when it is opened.</summary>
public enum ConflictResolutionStrategy
{
    /// <summary>The version with the longest played time is kept.</summary>
    UseLongestPlaytime,
}

/// <summary>Where an open reads from.</summary>
public enum DataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}

/// <summary>What is known of one saved game when it was opened.</summary>
public sealed record SavedGameMetadata(
    string Filename,
    long Version,
    TimeSpan TotalTimePlayed,
    string Description,
    DateTimeOffset LastModifiedTimestamp)
{
    public bool IsOpen { get; init; } = true;
}

/// <summary>
/// The metadata a commit sets: the played time and a description, and, when the game sends them, the
/// seconds actually played, which the conflict rule then compares in place of the played time.
/// </summary>
public sealed record SavedGameMetadataUpdate(TimeSpan PlayedTime, string Description)
{
    public long? SecondsPlayed { get; init; }
}

/// <summary>
/// Saved games of the player's cloud account: one file per saved game in the cloud folder holding its
/// version, played time (and the seconds played, when the game sends them), description, date and bytes.
/// A commit made on top of a version that another commit has replaced since the open is kept as a
/// conflicting version; the next open resolves the conflict by the strategy asked for (the longest played
/// time wins, the later commit on a tie) before it answers. A stored version that cannot be read is kept
/// aside once and gives way to the next commit.
/// </summary>
public sealed class LocalSavedGames
{
    private readonly LocalGameServices _client;

    internal LocalSavedGames(LocalGameServices client) => _client = client;

    /// <summary>Opens (and makes, when missing) the saved game <paramref name="filename"/>.</summary>
    public void OpenWithAutomaticConflictResolution(string filename, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        _ = source;
        _ = strategy;
        Request(filename, () =>
        {
            SavedGameMetadata? meta = null;
            var status = Guard(() => meta = _client.Folder.Locked(() => OpenLocked(filename)));
            _client.Trace($"Open '{filename}': {status}");
            return (status, meta);
        }, callback);
    }

    /// <summary>Reads the bytes of an opened saved game (an empty array when it holds none).</summary>
    public void ReadBinaryData(SavedGameMetadata meta, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        Request(meta.Filename, () =>
        {
            byte[]? bytes = null;
            var status = Guard(() =>
            {
                var record = _client.Folder.Locked(() => ReadRecord(meta.Filename, MainFile(meta.Filename)));
                bytes = record is null ? null : Convert.FromBase64String(record["data"]?.GetValue<string>() ?? "");
            });
            _client.Trace($"Read '{meta.Filename}': {status}, {bytes?.Length ?? 0} bytes");
            return (status, bytes);
        }, callback);
    }

    /// <summary>Writes <paramref name="bytes"/> and the metadata change to an opened saved game.</summary>
    public void CommitUpdate(SavedGameMetadata meta, SavedGameMetadataUpdate update, byte[] bytes,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        var now = _client.Clock.GetUtcNow();
        Request(meta.Filename, () =>
        {
            SavedGameMetadata? committed = null;
            var status = Guard(() => committed = _client.Folder.Locked(() => CommitLocked(meta, update, bytes, now)));
            _client.Trace($"Commit '{meta.Filename}': {status}, {bytes.Length} bytes");
            return (status, committed);
        }, callback);
    }

    private static string MainFile(string name) => Path.Combine("saves", name + ".json");

    private static string ConflictFile(string name) => Path.Combine("saves", name + ".conflict.json");

    /// <summary>Where an unreadable version of a saved game is kept (one copy, beside it).</summary>
    public static string UnreadableFile(string name) => Path.Combine("saves", name + ".json.unreadable");

    private static long PlayedSeconds(JsonObject record) => record["playedTimeSeconds"]?.GetValue<long>() ?? 0;

    // The conflict rule's figure: the seconds actually played when the game sent them, else the played time.
    private static long PlayedFigure(JsonObject record) => record["secondsPlayed"]?.GetValue<long>() ?? PlayedSeconds(record);

    /// <summary>
    /// Whether the newer of two versions wins the conflict rule: it was played longer, or as long (two
    /// commits within one second, say), since it was committed last. Versions that both carry the seconds
    /// played compare those; otherwise the played time.
    /// </summary>
    private static bool NewerWins(JsonObject older, JsonObject newer)
    {
        var both = older["secondsPlayed"] is not null && newer["secondsPlayed"] is not null;
        return both ? PlayedFigure(newer) >= PlayedFigure(older) : PlayedSeconds(newer) >= PlayedSeconds(older);
    }

    /// <summary>What makes a stored version unreadable, or null when every field can be read.</summary>
    private static string? FindRecordFault(JsonNode? node)
    {
        if (node is not JsonObject record)
        {
            return "it is not a JSON object";
        }

        foreach (var key in new[] { "version", "playedTimeSeconds", "secondsPlayed" })
        {
            if (record[key] is { } value && !(value is JsonValue v && v.TryGetValue<long>(out _)))
            {
                return $"its \"{key}\" is not a whole number";
            }
        }

        if (record["version"] is null)
        {
            return "it has no \"version\"";
        }

        if (record["description"] is { } description && !(description is JsonValue d && d.TryGetValue<string>(out _)))
        {
            return "its \"description\" is not a text";
        }

        if (record["lastModifiedUtc"] is { } date
            && !(date is JsonValue t && t.TryGetValue<string>(out var text) && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)))
        {
            return "its \"lastModifiedUtc\" is not a date";
        }

        if (record["data"] is { } data)
        {
            if (!(data is JsonValue b && b.TryGetValue<string>(out var base64)))
            {
                return "its \"data\" is not a text";
            }

            var buffer = new byte[base64.Length];
            if (!Convert.TryFromBase64String(base64, buffer, out _))
            {
                return "its \"data\" is not Base64";
            }
        }

        return null;
    }

    /// <summary>
    /// The version stored in <paramref name="relativePath"/> (under the folder's lock), or null when there
    /// is none. One that cannot be read is said once in the log, kept aside as the one unreadable copy of
    /// the saved game (when none is kept yet) and removed, so that it never blocks the saved game: the
    /// next commit writes a good version in its place.
    /// </summary>
    private JsonObject? ReadRecord(string name, string relativePath)
    {
        var folder = _client.Folder;
        var file = folder.Full(relativePath);
        if (!File.Exists(file))
        {
            return null;
        }

        var bytes = File.ReadAllBytes(file);
        string? fault;
        JsonNode? node = null;
        try
        {
            node = JsonNode.Parse(bytes);
            fault = FindRecordFault(node);
        }
        catch (JsonException e)
        {
            fault = "it is not JSON (" + e.Message + ")";
        }

        if (fault is null)
        {
            return (JsonObject)node!;
        }

        var aside = folder.Full(UnreadableFile(name));
        var kept = File.Exists(aside) ? "an earlier unreadable copy is kept as " + aside : "it is kept as " + aside;
        if (!File.Exists(aside))
        {
            File.Copy(file, aside);
        }

        File.Delete(file);
        // Said on the main thread, with the results.
        var message = $"[GameServices] The saved game '{name}' in {file} could not be read: {fault}; {kept}, and the next save replaces it.";
        _client.Post(() => ConsoleLog.LogError(message));
        return null;
    }

    private static SavedGameMetadata ToMeta(string name, JsonObject record) => new(
        name,
        record["version"]?.GetValue<long>() ?? 0,
        TimeSpan.FromSeconds(PlayedSeconds(record)),
        record["description"]?.GetValue<string>() ?? "",
        DateTimeOffset.Parse(record["lastModifiedUtc"]?.GetValue<string>() ?? "1970-01-01T00:00:00Z", CultureInfo.InvariantCulture));

    /// <summary>Checks the request on the main thread, then does its file work in the background.</summary>
    private void Request<T>(string filename, Func<(SavedGameRequestStatus Status, T? Value)> work, Action<SavedGameRequestStatus, T?> callback)
    {
        var status = Check(filename);
        if (status != SavedGameRequestStatus.Success)
        {
            _client.Trace($"Saved game '{filename}': {status}");
            _client.Post(() => callback(status, default));
            return;
        }

        _client.Run(work, r => callback(r.Status, r.Value));
    }

    private SavedGameRequestStatus Check(string filename)
    {
        if (!_client.IsAuthenticated)
        {
            return SavedGameRequestStatus.AuthenticationError;
        }

        if (!_client.SavedGamesEnabled)
        {
            return SavedGameRequestStatus.InternalError;
        }

        return CloudFolder.IsSafeName(filename) ? SavedGameRequestStatus.Success : SavedGameRequestStatus.BadInputError;
    }

    private static SavedGameRequestStatus Guard(Action work)
    {
        try
        {
            work();
            return SavedGameRequestStatus.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            ConsoleLog.LogError("[GameServices] Saved game request failed: " + e.Message);
            return e is IOException ? SavedGameRequestStatus.TimeoutError : SavedGameRequestStatus.InternalError;
        }
    }

    private SavedGameMetadata OpenLocked(string name)
    {
        var folder = _client.Folder;
        var main = ReadRecord(name, MainFile(name));
        var conflict = ReadRecord(name, ConflictFile(name));
        if (main is null)
        {
            main = conflict ?? Record(0, 0, null, "", "");
            main["version"] = (main["version"]?.GetValue<long>() ?? 0) + 1;
            folder.Write(MainFile(name), main);
            folder.Delete(ConflictFile(name));
        }
        else if (conflict is not null)
        {
            // The version played longest is kept; on a tie the later commit (the conflict) wins.
            var winner = NewerWins(main, conflict) ? conflict : main;
            var version = Math.Max(main["version"]?.GetValue<long>() ?? 0, conflict["version"]?.GetValue<long>() ?? 0) + 1;
            winner = (JsonObject)winner.DeepClone();
            winner["version"] = version;
            folder.Write(MainFile(name), winner);
            folder.Delete(ConflictFile(name));
            _client.Trace($"Open '{name}': conflict resolved, kept the version played {PlayedSeconds(winner)} s");
            main = winner;
        }

        return ToMeta(name, main);
    }

    private SavedGameMetadata CommitLocked(SavedGameMetadata meta, SavedGameMetadataUpdate update, byte[] bytes, DateTimeOffset now)
    {
        var folder = _client.Folder;
        var name = meta.Filename;
        var current = ReadRecord(name, MainFile(name));
        var currentVersion = current?["version"]?.GetValue<long>() ?? 0;
        if (current is not null && currentVersion != meta.Version)
        {
            // Another commit came since this one opened: keep both, the next open decides.
            var conflict = Record(currentVersion, (long)update.PlayedTime.TotalSeconds, update.SecondsPlayed, update.Description, Convert.ToBase64String(bytes), now);
            var earlier = ReadRecord(name, ConflictFile(name));
            if (earlier is null || NewerWins(earlier, conflict))
            {
                folder.Write(ConflictFile(name), conflict);
            }

            _client.Trace($"Commit '{name}': version {meta.Version} was replaced by {currentVersion}; kept as a conflict");
            return ToMeta(name, conflict);
        }

        var record = Record(currentVersion + 1, (long)update.PlayedTime.TotalSeconds, update.SecondsPlayed, update.Description, Convert.ToBase64String(bytes), now);
        folder.Write(MainFile(name), record);
        return ToMeta(name, record);
    }

    private JsonObject Record(long version, long playedSeconds, long? secondsPlayed, string description, string data, DateTimeOffset? date = null)
    {
        var record = new JsonObject
        {
            ["version"] = version,
            ["playedTimeSeconds"] = playedSeconds,
        };
        if (secondsPlayed is { } seconds)
        {
            record["secondsPlayed"] = seconds;
        }

        record["description"] = description;
        record["lastModifiedUtc"] = (date ?? _client.Clock.GetUtcNow()).ToString("O", CultureInfo.InvariantCulture);
        record["data"] = data;
        return record;
    }
}
