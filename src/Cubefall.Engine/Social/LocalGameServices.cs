using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Cubefall.Engine;

/// <summary>How the local game-services client behaves; tests make either sign-in fail.</summary>
public sealed record LocalGameServicesSettings
{
    /// <summary>The folder that stands for the player's cloud account; installations that share it are devices of one player.</summary>
    public required string CloudFolder { get; init; }

    /// <summary>The name the player is shown by on the leaderboard when the account is made.</summary>
    public string PlayerName { get; init; } = "Player";

    /// <summary>Silent sign-in (without any dialog) fails, as on a device where the player never signed in.</summary>
    public bool SilentSignInFails { get; init; }

    /// <summary>Interactive sign-in fails, as when the player cancels the dialog.</summary>
    public bool InteractiveSignInFails { get; init; }
}

/// <summary>
/// The phone's game services on this machine: a local player who signs in silently or interactively,
/// saved games with their conflict rule, leaderboards, achievements and a key-value store, all kept in a
/// <see cref="CloudFolder"/>. The file work of each request runs on a background worker, one request
/// after the other in the order they were made, so the frame never waits for the disk or for another
/// installation's lock; every result is handed back on the main thread at the start of a later frame
/// (<see cref="DeliverCallbacks"/>), as the phone's services call back. The client's own state (who is
/// signed in) changes on the main thread only.
/// The screens of leaderboards and achievements are drawn by the game: asking for one raises an event.
/// </summary>
public sealed class LocalGameServices : IDisposable
{
    private const string PLAYER_FILE = "player.json";

    private readonly ConcurrentQueue<Action> _callbacks = new();
    private readonly object _workLock = new();
    private Task _workTail = Task.CompletedTask;
    private readonly Func<bool> _isWorkDone;
    private int _pendingWork;
    private TimeSpan _disposeWait = TimeSpan.FromSeconds(10);

    public LocalGameServices(LocalGameServicesSettings settings, TimeProvider? clock = null)
    {
        _isWorkDone = () => PendingWork == 0;
        Settings = settings;
        Clock = clock ?? TimeProvider.System;
        Folder = new CloudFolder(settings.CloudFolder);
        SavedGames = new LocalSavedGames(this);
        Leaderboards = new LocalLeaderboards(this);
        Achievements = new LocalAchievements(this);
        KeyValueStore = new LocalKeyValueStore(this);
    }

    /// <summary>How sign-in goes; tests change it between attempts.</summary>
    public LocalGameServicesSettings Settings { get; set; }

    public TimeProvider Clock { get; }

    public CloudFolder Folder { get; }

    public LocalSavedGames SavedGames { get; }

    public LocalLeaderboards Leaderboards { get; }

    public LocalAchievements Achievements { get; }

    /// <summary>The key-value store of the player's cloud account (the phone's bridge reaches it by key).</summary>
    public LocalKeyValueStore KeyValueStore { get; }

    /// <summary>Whether the client was set up with saved games (<see cref="Configure"/>).</summary>
    public bool SavedGamesEnabled { get; private set; } = true;

    /// <summary>Writes the client's own lines to the console.</summary>
    public bool DebugLog { get; set; }

    /// <summary>Whether the client was made the active social platform.</summary>
    public bool IsActive { get; private set; }

    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player's id ("" while signed out).</summary>
    public string PlayerId { get; private set; } = "";

    public string PlayerName { get; private set; } = "";

    /// <summary>The game draws the leaderboard screen: the identifier asked for, or null for every leaderboard.</summary>
    public event Action<string?>? LeaderboardScreenRequested;

    public event Action? AchievementsScreenRequested;

    /// <summary>How many results wait for the next frame.</summary>
    public int PendingCallbacks => _callbacks.Count;

    /// <summary>How many requests the background worker has not finished yet.</summary>
    public int PendingWork => Volatile.Read(ref _pendingWork);

    /// <summary>Sets the client up; without saved games every saved-game request fails.</summary>
    public void Configure(bool enableSavedGames) => SavedGamesEnabled = enableSavedGames;

    public void Activate() => IsActive = true;

    /// <summary>Signs the player in, silently (no dialog) or interactively; the result arrives in a later frame.</summary>
    public void Authenticate(bool silent, Action<bool> callback)
    {
        var mode = silent ? "silent" : "interactive";
        if (silent ? Settings.SilentSignInFails : Settings.InteractiveSignInFails)
        {
            Trace($"Authenticate ({mode}): failed");
            Post(() => callback(false));
            return;
        }

        Run(
            () =>
            {
                try
                {
                    return Folder.Locked(LoadOrMakePlayer);
                }
                catch (CloudWriteException e)
                {
                    ConsoleLog.LogError("[GameServices] The player's account could not be written: " + e.Message);
                    return ((string Id, string Name)?)null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    ConsoleLog.LogError("[GameServices] The player's account could not be read: " + e.Message);
                    return ((string Id, string Name)?)null;
                }
            },
            player =>
            {
                if (player is { } p)
                {
                    PlayerId = p.Id;
                    PlayerName = p.Name;
                    IsAuthenticated = true;
                }

                Trace($"Authenticate ({mode}): {(player is null ? "failed" : "signed in as " + PlayerName)}");
                callback(player is not null);
            });
    }

    public void SignOut()
    {
        IsAuthenticated = false;
        PlayerId = "";
        PlayerName = "";
        Trace("Signed out");
    }

    /// <summary>Asks the game to draw the leaderboard screen (nothing while signed out).</summary>
    public void ShowLeaderboardUI(string? leaderboardId = null)
    {
        if (!IsAuthenticated)
        {
            Trace("ShowLeaderboardUI: not signed in");
            return;
        }

        LeaderboardScreenRequested?.Invoke(leaderboardId);
    }

    public void ShowAchievementsUI()
    {
        if (!IsAuthenticated)
        {
            Trace("ShowAchievementsUI: not signed in");
            return;
        }

        AchievementsScreenRequested?.Invoke();
    }

    /// <summary>
    /// Waits until the worker has finished every request made so far (true), or <paramref name="timeout"/>
    /// passed (false). For tests and tools that drive the client without frames; never from the frame loop.
    /// </summary>
    public bool WaitForWork(TimeSpan timeout) => PendingWork == 0 || SpinWait.SpinUntil(_isWorkDone, timeout);

    /// <summary>Finishes every request made so far and runs their results here (tests and tools, as <see cref="WaitForWork"/>).</summary>
    public void Settle()
    {
        for (var round = 0; round < 100 && (PendingWork > 0 || PendingCallbacks > 0); round++)
        {
            WaitForWork(TimeSpan.FromSeconds(10));
            DeliverCallbacks();
        }
    }

    /// <summary>Runs the results queued before this call (the scene calls it at the start of every frame).</summary>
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
                ConsoleLog.LogError("[GameServices] A callback failed: " + e.Message + ". Stacktrace: " + e.StackTrace);
            }
        }
    }

    /// <summary>
    /// Lets the requests made so far reach the cloud folder (for up to 10 s, or not at all once
    /// <see cref="LeaveUnfinishedWorkOnDispose"/> was called), then closes the key-value store.
    /// </summary>
    public void Dispose()
    {
        WaitForWork(_disposeWait);
        KeyValueStore.Dispose();
    }

    /// <summary>The game gave up waiting for the cloud (a dead folder): disposing does not wait for it again.</summary>
    public void LeaveUnfinishedWorkOnDispose() => _disposeWait = TimeSpan.Zero;

    /// <summary>Queues a result for the main thread (from any thread).</summary>
    internal void Post(Action callback) => _callbacks.Enqueue(callback);

    /// <summary>Runs <paramref name="work"/> on the background worker after the requests before it; its result goes to <paramref name="callback"/> on the main thread.</summary>
    internal void Run<T>(Func<T> work, Action<T> callback)
    {
        Interlocked.Increment(ref _pendingWork);
        lock (_workLock)
        {
            _workTail = _workTail.ContinueWith(
                _ =>
                {
                    try
                    {
                        var result = work();
                        Post(() => callback(result));
                    }
                    catch (Exception e)
                    {
                        ConsoleLog.LogError("[GameServices] A request failed: " + e.Message + ". Stacktrace: " + e.StackTrace);
                    }
                    finally
                    {
                        Interlocked.Decrement(ref _pendingWork);
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }

    internal void Trace(string message)
    {
        if (DebugLog)
        {
            ConsoleLog.Log("[GameServices] " + message);
        }
    }

    private (string Id, string Name) LoadOrMakePlayer()
    {
        var record = Folder.Read(PLAYER_FILE);
        if (record?["id"]?.GetValue<string>() is { Length: > 0 } id)
        {
            return (id, record["name"]?.GetValue<string>() ?? Settings.PlayerName);
        }

        id = Guid.NewGuid().ToString("N");
        Folder.Write(PLAYER_FILE, new JsonObject { ["id"] = id, ["name"] = Settings.PlayerName });
        return (id, Settings.PlayerName);
    }
}
