using System.Globalization;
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

/// <summary>The metadata a commit sets: the played time and a description.</summary>
public sealed record SavedGameMetadataUpdate(TimeSpan PlayedTime, string Description);

/// <summary>
/// Saved games of the player's cloud account: one file per saved game in the cloud folder holding its
/// version, played time, description, date and bytes. A commit made on top of a version that another
/// device has replaced since the open is kept as a conflicting version; the next open resolves the
/// conflict by the strategy asked for (the longest played time wins) before it answers.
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
                var record = _client.Folder.Locked(() => _client.Folder.Read(MainFile(meta.Filename)));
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

    private static long PlayedSeconds(JsonObject record) => record["playedTimeSeconds"]?.GetValue<long>() ?? 0;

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
        var main = folder.Read(MainFile(name));
        var conflict = folder.Read(ConflictFile(name));
        if (main is null)
        {
            main = conflict ?? Record(0, 0, "", "");
            main["version"] = (main["version"]?.GetValue<long>() ?? 0) + 1;
            folder.Write(MainFile(name), main);
            folder.Delete(ConflictFile(name));
        }
        else if (conflict is not null)
        {
            // The version played longest is kept; on a tie the one already in place stays.
            var winner = PlayedSeconds(conflict) > PlayedSeconds(main) ? conflict : main;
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
        var current = folder.Read(MainFile(name));
        var currentVersion = current?["version"]?.GetValue<long>() ?? 0;
        if (current is not null && currentVersion != meta.Version)
        {
            // Another device committed since this one opened: keep both, the next open decides.
            var conflict = Record(currentVersion, (long)update.PlayedTime.TotalSeconds, update.Description, Convert.ToBase64String(bytes), now);
            var earlier = folder.Read(ConflictFile(name));
            if (earlier is null || PlayedSeconds(conflict) >= PlayedSeconds(earlier))
            {
                folder.Write(ConflictFile(name), conflict);
            }

            _client.Trace($"Commit '{name}': version {meta.Version} was replaced by {currentVersion}; kept as a conflict");
            return ToMeta(name, conflict);
        }

        var record = Record(currentVersion + 1, (long)update.PlayedTime.TotalSeconds, update.Description, Convert.ToBase64String(bytes), now);
        folder.Write(MainFile(name), record);
        return ToMeta(name, record);
    }

    private JsonObject Record(long version, long playedSeconds, string description, string data, DateTimeOffset? date = null) => new()
    {
        ["version"] = version,
        ["playedTimeSeconds"] = playedSeconds,
        ["description"] = description,
        ["lastModifiedUtc"] = (date ?? _client.Clock.GetUtcNow()).ToString("O", CultureInfo.InvariantCulture),
        ["data"] = data,
    };
}
