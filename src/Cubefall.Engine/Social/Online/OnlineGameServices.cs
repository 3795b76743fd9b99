using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubefall.Engine;

/// <summary>
/// The player's side of the online game services: the account (its token kept in the data folder,
/// readable by this user only), the results that wait to be sent (a queue on disk, so nothing is lost
/// offline and a retry never counts twice: the server keys a result by its match), and saves under
/// the version-tag rule. Everything here is asynchronous; the game calls it off the main thread.
/// </summary>
public sealed class OnlineGameServices
{
    private const string ACCOUNT_FILE = "account.json";
    private readonly string _folder;
    private readonly string _outbox;
    private readonly string _refused;
    private readonly SemaphoreSlim _flushing = new(1, 1);
    private readonly SemaphoreSlim _signingIn = new(1, 1);
    private readonly ConcurrentQueue<Action> _callbacks = new();

    public OnlineGameServices(HttpClient http, string serverUrl, string dataFolder)
    {
        ServerUrl = serverUrl.TrimEnd('/');
        Api = new GameServicesApi(http, ServerUrl);
        _folder = Path.Combine(dataFolder, "online");
        _outbox = Path.Combine(_folder, "outbox");
        _refused = Path.Combine(_folder, "refused");
    }

    public string ServerUrl { get; }

    public GameServicesApi Api { get; }

    /// <summary>The signed-in account, or null.</summary>
    public OnlineAccount? Account { get; private set; }

    /// <summary>How many results wait in the queue on disk.</summary>
    public int WaitingResults => Directory.Exists(_outbox) ? Directory.GetFiles(_outbox, "*.replay").Length : 0;

    private int _pendingWork;

    /// <summary>Requests under way that were started through <see cref="Run"/>.</summary>
    public int PendingWork => Volatile.Read(ref _pendingWork);

    /// <summary>How many results wait for the main thread.</summary>
    public int PendingCallbacks => _callbacks.Count;

    /// <summary>Runs <paramref name="work"/> off the main thread, counted in <see cref="PendingWork"/> until it ends; a failure is logged.</summary>
    public void Run(Func<Task> work)
    {
        Interlocked.Increment(ref _pendingWork);
        _ = Task.Run(async () =>
        {
            try
            {
                await work().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                ConsoleLog.LogError("[OnlineServices] A request failed: " + e.Message);
            }
            finally
            {
                Interlocked.Decrement(ref _pendingWork);
            }
        });
    }

    /// <summary>Queues work for the main thread (from any thread); the scene runs it at the start of a later frame.</summary>
    public void Post(Action callback) => _callbacks.Enqueue(callback);

    /// <summary>Runs the work queued before this call, on the calling (main) thread; one that fails is logged.</summary>
    public void DeliverCallbacks()
    {
        for (var n = _callbacks.Count; n > 0 && _callbacks.TryDequeue(out var callback); n--)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                ConsoleLog.LogError("[OnlineServices] A callback failed: " + e.Message);
            }
        }
    }

    /// <summary>
    /// Signs in with the account kept for this server, or makes one named <paramref name="name"/>. A kept
    /// account under another name is renamed. False (with the reason in the log) when the server cannot be reached.
    /// </summary>
    public async Task<bool> SignInAsync(string name, CancellationToken cancel = default)
    {
        // The game's parts sign in as they start; one sign-in at a time, so the account is made once.
        await _signingIn.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            return Account is not null || await SignInOnceAsync(name, cancel).ConfigureAwait(false);
        }
        finally
        {
            _signingIn.Release();
        }
    }

    private async Task<bool> SignInOnceAsync(string name, CancellationToken cancel)
    {
        var kept = ReadAccount();
        if (kept is not null)
        {
            Api.Token = kept.Token;
            var me = await Api.MeAsync(cancel).ConfigureAwait(false);
            if (me.Ok)
            {
                Account = kept with { Name = me.Value!.Name };
                if (me.Value.Name != name && (await Api.RenameAsync(name, cancel).ConfigureAwait(false)).Ok)
                {
                    Account = Account with { Name = name };
                    WriteAccount(Account);
                }

                return true;
            }

            if (me.Retryable)
            {
                ConsoleLog.LogError("[OnlineServices] Sign-in failed: " + me.Error);
                return false;
            }

            // The server no longer knows the token (a new database, say): make a new account.
            Api.Token = null;
        }

        var made = await Api.CreateAccountAsync(name, cancel).ConfigureAwait(false);
        if (!made.Ok)
        {
            ConsoleLog.LogError("[OnlineServices] The account could not be made: " + made.Error);
            return false;
        }

        Account = made.Value!;
        Api.Token = Account.Token;
        WriteAccount(Account);
        return true;
    }

    /// <summary>Asks the server for a match and its seed; null when it cannot be reached.</summary>
    public async Task<OnlineMatch?> StartMatchAsync(CancellationToken cancel = default)
    {
        var reply = await Api.StartMatchAsync(cancel).ConfigureAwait(false);
        if (!reply.Ok)
        {
            ConsoleLog.LogError("[OnlineServices] No match from the server: " + reply.Error);
        }

        return reply.Value;
    }

    /// <summary>Queues a match's replay on disk and sends what the queue holds.</summary>
    public async Task<IReadOnlyList<OnlineResult>> SubmitAsync(string matchId, byte[] replay, CancellationToken cancel = default)
    {
        Directory.CreateDirectory(_outbox);
        AtomicFile.Write(Path.Combine(_outbox, SafeName(matchId) + ".replay"), replay);
        return await FlushAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Sends the queued results, oldest first. A result the server took (or already had) leaves the
    /// queue; one it refused moves to "refused" with its reason in the log; when the server cannot be
    /// reached the rest wait for the next call.
    /// </summary>
    public async Task<IReadOnlyList<OnlineResult>> FlushAsync(CancellationToken cancel = default)
    {
        var accepted = new List<OnlineResult>();
        if (Account is null || !Directory.Exists(_outbox))
        {
            return accepted;
        }

        await _flushing.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            foreach (var file in Directory.GetFiles(_outbox, "*.replay").OrderBy(File.GetLastWriteTimeUtc))
            {
                var matchId = Path.GetFileNameWithoutExtension(file);
                var reply = await Api.PostResultAsync(matchId, await File.ReadAllBytesAsync(file, cancel).ConfigureAwait(false), cancel).ConfigureAwait(false);
                if (reply.Ok)
                {
                    accepted.Add(reply.Value!);
                    File.Delete(file);
                }
                else if (reply.Retryable)
                {
                    ConsoleLog.Log("[OnlineServices] Results wait for the server: " + reply.Error);
                    break;
                }
                else
                {
                    ConsoleLog.LogError($"[OnlineServices] The server refused the result of match {matchId} ({(int)reply.Status!}): {reply.Error}");
                    Directory.CreateDirectory(_refused);
                    File.Move(file, Path.Combine(_refused, Path.GetFileName(file)), overwrite: true);
                }
            }
        }
        finally
        {
            _flushing.Release();
        }

        return accepted;
    }

    /// <summary>
    /// Writes <paramref name="data"/> to a save slot under the version-tag rule: when another device wrote
    /// since this one read, the server says so (412), and <paramref name="merge"/> makes one save of the
    /// two (local first, the server's second) that is written over the newer tag. False when the server
    /// cannot be reached.
    /// </summary>
    public async Task<bool> WriteSaveAsync(string slot, byte[] data, Func<byte[], byte[], byte[]> merge, CancellationToken cancel = default)
    {
        var current = await Api.ReadSaveAsync(slot, cancel).ConfigureAwait(false);
        if (!current.Ok && current.Status != HttpStatusCode.NotFound)
        {
            return false;
        }

        var tag = current.Ok ? current.ETag : null;
        var payload = current.Ok ? merge(data, current.Value!) : data;
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var written = await Api.WriteSaveAsync(slot, payload, tag, cancel).ConfigureAwait(false);
            if (written.Ok)
            {
                return true;
            }

            if (written.Status != HttpStatusCode.PreconditionFailed)
            {
                ConsoleLog.LogError("[OnlineServices] The save could not be written: " + written.Error);
                return false;
            }

            var newer = await Api.ReadSaveAsync(slot, cancel).ConfigureAwait(false);
            if (!newer.Ok)
            {
                return false;
            }

            tag = newer.ETag;
            payload = merge(data, newer.Value!);
        }

        ConsoleLog.LogError("[OnlineServices] The save kept changing on the server; it is written at the next save.");
        return false;
    }

    private OnlineAccount? ReadAccount()
    {
        var file = Path.Combine(_folder, ACCOUNT_FILE);
        try
        {
            if (!File.Exists(file) || JsonNode.Parse(File.ReadAllBytes(file)) is not JsonObject record
                || record["server"]?.GetValue<string>() != ServerUrl)
            {
                return null;
            }

            return record["token"]?.GetValue<string>() is { Length: > 0 } token
                ? new OnlineAccount(record["id"]?.GetValue<string>() ?? "", record["name"]?.GetValue<string>() ?? "", token)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            ConsoleLog.LogError("[OnlineServices] The kept account could not be read (" + e.Message + "); a new one is made.");
            return null;
        }
    }

    // The token is the account's only key: the file is readable and writable by this user alone.
    private void WriteAccount(OnlineAccount account)
    {
        Directory.CreateDirectory(_folder);
        var record = new JsonObject { ["server"] = ServerUrl, ["id"] = account.AccountId, ["name"] = account.Name, ["token"] = account.Token };
        AtomicFile.Write(Path.Combine(_folder, ACCOUNT_FILE), JsonSerializer.SerializeToUtf8Bytes(record), ownerOnly: true);
    }

    private static string SafeName(string matchId) =>
        matchId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') && matchId.Length is > 0 and <= 64
            ? matchId
            : throw new ArgumentException("A match id is letters, digits, '-' and '_'.", nameof(matchId));
}

/// <summary>A file written whole or not at all: a temporary file beside it, flushed, then renamed over it.</summary>
internal static class AtomicFile
{
    public static void Write(string path, byte[] data, bool ownerOnly = false)
    {
        var temp = path + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }
}
