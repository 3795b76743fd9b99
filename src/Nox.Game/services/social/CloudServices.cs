/*
 * Keeps one text in the platform's cloud storage behind ICloudService, with one implementation for
 * Android, one for iOS and one that only logs. Control starts with Initialize;
 * CloudDataLoadedEvent then tells listeners that saving and loading are open, raised on Android by
 * RequestCloudData and on iOS by a callback from the bridge. Until then the two real services
 * refuse each operation through their private CanDo, which reads a flag that is set once and not
 * cleared. Results come back through callbacks: a refused save reports false, while a refused load
 * stays silent.
 */
using System.Text;
using Cubefall.Engine;
using Nox.Game.NativeSocial.iOS;

namespace Nox.Game.NativeSocial;

/// <summary>Why the iOS key-value store changed.</summary>
public enum KvStoreChangeReason
{
    /// <summary>
    /// The numbers are those iOS itself gives as change reasons of its key-value store, so neither
    /// renumber nor reorder them.
    /// </summary>
    ServerChange = 0,
    InitialSyncChange = 1,
    QuotaViolationChange = 2,
    AccountChange = 3,
}

/// <summary>
/// The cloud text as the Android saved game "cloudSaveData" of the game-services client. The data counts
/// as available once it was asked for after a sign-in; every save and load opens the saved game with the
/// longest-played-time conflict rule first.
/// </summary>
public class AndroidCloudService(LocalGameServices client) : ICloudService
{
    /// <summary>
    /// Saves and loads both open the saved game by this name; after a rename, players' existing
    /// data would no longer be found.
    /// </summary>
    public const string FILE_NAME = "cloudSaveData";

    /// <summary>
    /// Set by RequestCloudData alone, without asking the client anything, so a later open can still
    /// fail and has to be checked by its status.
    /// </summary>
    private bool _isCloudDataLoaded;

    public event Action? CloudDataLoadedEvent;

    public Func<int>? GetPlayTimeAction { get; set; }

    public bool IsMetaAvailable() => true;

    public void Initialize(Func<int> getPlayTimeAction) => GetPlayTimeAction = getPlayTimeAction;

    public void RequestCloudData()
    {
        ConsoleLog.Log("AndroidCloudService. RequestCloudData");
        _isCloudDataLoaded = true;
        // Raised after the flag is set, so a listener may call LoadFromCloud straight from its
        // handler. A second request raises it again.
        CloudDataLoadedEvent?.Invoke();
    }

    /// <summary>
    /// The seconds actually played that go with each commit beside the played time, for the saved games'
    /// conflict rule (null: none are sent, and the rule compares the played time alone).
    /// </summary>
    public Func<long>? GetSecondsPlayedAction { get; set; }

    public void SaveToCloud(string dataString) => SaveToCloud(dataString, static _ => { });

    /// <summary>
    /// Reports false at once when the service is not ready or the text is empty, and later when the
    /// open or the commit fails. True comes only from a commit that ended in Success.
    /// </summary>
    public void SaveToCloud(string dataString, Action<bool> committed)
    {
        ConsoleLog.Log("AndroidCloudService. SaveToCloud");
        if (!CanDo())
        {
            committed(false);
            return;
        }

        if (string.IsNullOrEmpty(dataString))
        {
            ConsoleLog.LogError("AndroidCloudService. SaveToCloud. dataString is empty");
            committed(false);
            return;
        }

        // The commit needs the metadata that the open hands over, so it is nested in the open's
        // callback.
        Open((status, meta) =>
        {
            ConsoleLog.Log($"AndroidCloudService. SaveToCloud. Open meta finished. Result: {status}");
            if (status != SavedGameRequestStatus.Success || meta is null)
            {
                committed(false);
                return;
            }

            var bytes = Encoding.UTF8.GetBytes(dataString);
            if (bytes.Length == 0)
            {
                ConsoleLog.LogError("AndroidCloudService. SaveToCloud. bytes is empty");
                committed(false);
                return;
            }

            // Read when the open has finished, not when the save was asked for. The function
            // returns whole seconds, so 90 becomes 00:01:30; without a function the time is zero,
            // which is the weakest value under the longest-played-time rule.
            var played = TimeSpan.FromSeconds(GetPlayTimeAction?.Invoke() ?? 0);
            var update = new SavedGameMetadataUpdate(played, $"Saved game at {client.Clock.GetUtcNow().UtcDateTime}")
            {
                SecondsPlayed = GetSecondsPlayedAction?.Invoke(),
            };
            ConsoleLog.Log($"AndroidCloudService. CommitUpdate. File name: '{FILE_NAME}'. Bytes count: bytes{bytes.Length}");
            client.SavedGames.CommitUpdate(meta, update, bytes, (commitStatus, _) =>
            {
                ConsoleLog.Log($"AndroidCloudService. CommitUpdate finished. Result: {commitStatus}");
                committed(commitStatus == SavedGameRequestStatus.Success);
            });
        });
    }

    /// <summary>
    /// The callback gets an empty string when the read succeeds but holds no bytes. When the
    /// service is not ready, or the open or read fails, it is not called, so a caller must not wait
    /// for it.
    /// </summary>
    public void LoadFromCloud(Action<string> callback)
    {
        if (!CanDo())
        {
            return;
        }

        ConsoleLog.Log("AndroidCloudService. LoadFromCloud");
        Open((status, meta) =>
        {
            ConsoleLog.Log($"AndroidCloudService. LoadFromCloud. Open meta finished. Result: {status}");
            if (status != SavedGameRequestStatus.Success || meta is null)
            {
                return;
            }

            client.SavedGames.ReadBinaryData(meta, (readStatus, bytes) =>
            {
                ConsoleLog.Log($"AndroidCloudService. ReadBinaryData. Result: {readStatus}");
                if (readStatus != SavedGameRequestStatus.Success)
                {
                    return;
                }

                if (bytes is null)
                {
                    ConsoleLog.Log("AndroidCloudService. ReadBinaryData. is null");
                    callback("");
                }
                else if (bytes.Length == 0)
                {
                    ConsoleLog.Log("AndroidCloudService. ReadBinaryData. Length is zero");
                    callback("");
                }
                else
                {
                    callback(Encoding.UTF8.GetString(bytes));
                }
            });
        });
    }

    /// <summary>Only checks availability: the saved game is never deleted.</summary>
    public void DeleteCloudData() => CanDo();

    /// <summary>
    /// Logs an error as a side effect when it refuses, so it is more than a plain query.
    /// </summary>
    private bool CanDo()
    {
        if (!_isCloudDataLoaded)
        {
            ConsoleLog.LogError("AndroidCloudService. not _isCloudDataLoaded");
        }

        return _isCloudDataLoaded;
    }

    /// <summary>
    /// Conflicts between versions are settled by the client during the open, so callers receive a
    /// single metadata and never choose between versions themselves.
    /// </summary>
    private void Open(Action<SavedGameRequestStatus, SavedGameMetadata?> callback) =>
        client.SavedGames.OpenWithAutomaticConflictResolution(FILE_NAME, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, callback);
}

/// <summary>
/// The cloud text as the entry "CloudSaveKey" of the iOS key-value store, reached through the bridge. The
/// data counts as available from the first change notification that carries a value.
/// </summary>
public class IosCloudService(Scene scene, LocalGameServices client) : ICloudService
{
    private IosCloudBridge? _iosCloudBridge;
    private bool _isInitialized;
    /// <summary>
    /// Separate from _isInitialized because the bridge exists as soon as Initialize ends, while the
    /// data counts as loaded only once the bridge calls back.
    /// </summary>
    private bool _isCloudDataLoaded;

    public event Action? CloudDataLoadedEvent;

    public Func<int>? GetPlayTimeAction { get; set; }

    public IosCloudBridge? Bridge => _iosCloudBridge;

    /// <summary>
    /// Must run before anything else here: it creates the bridge, and without the bridge
    /// OnCloudDataLoaded is not called and CanDo keeps refusing.
    /// </summary>
    public void Initialize(Func<int> getPlayTimeAction)
    {
        GetPlayTimeAction = getPlayTimeAction;
        _iosCloudBridge = new IosCloudBridge(scene, client.KeyValueStore, OnCloudDataLoaded);
        _isInitialized = true;
    }

    /// <summary>
    /// Nothing to ask for: the bridge announces the data by itself through OnCloudDataLoaded.
    /// </summary>
    public void RequestCloudData()
    {
    }

    public void SaveToCloud(string dataString) => SaveToCloud(dataString, static _ => { });

    public void SaveToCloud(string dataString, Action<bool> committed)
    {
        if (CanDo())
        {
            // The bridge cannot be null here, since CanDo passes only after Initialize has
            // assigned it. The same holds for loading and deleting.
            _iosCloudBridge!.SetString(dataString, committed);
        }
        else
        {
            committed(false);
        }
    }

    public void LoadFromCloud(Action<string> callback)
    {
        if (CanDo())
        {
            _iosCloudBridge!.GetString(callback);
        }
    }

    public void DeleteCloudData()
    {
        if (CanDo())
        {
            _iosCloudBridge!.DeleteCloudData();
        }
    }

    private bool CanDo()
    {
        if (!_isInitialized)
        {
            ConsoleLog.LogError("IosCloudService is not initialized");
            return false;
        }

        if (!_isCloudDataLoaded)
        {
            ConsoleLog.LogError("IosCloudService. Cloud data is not loaded");
            return false;
        }

        return true;
    }

    /// <summary>
    /// The text passed in is not kept; listeners fetch it with LoadFromCloud. Each call raises the
    /// event again, so listeners must cope with repeats.
    /// </summary>
    private void OnCloudDataLoaded(string dataString)
    {
        _isCloudDataLoaded = true;
        CloudDataLoadedEvent?.Invoke();
    }
}

/// <summary>The cloud where the platform has none: every call is a log line, nothing ever loads.</summary>
public class DummyCloudService : ICloudService
{
    /// <summary>
    /// Empty accessors drop the handlers, as this service has no moment at which to call them.
    /// </summary>
    public event Action? CloudDataLoadedEvent
    {
        add { }
        remove { }
    }

    public Func<int>? GetPlayTimeAction { get; set; }

    public void Initialize(Func<int> getPlayTimeAction)
    {
        GetPlayTimeAction = getPlayTimeAction;
        ConsoleLog.Log("DummyCloudService. Initialize");
    }

    public void RequestCloudData() => ConsoleLog.Log("DummyCloudService. LoadCloudData");

    public void SaveToCloud(string dataString) => ConsoleLog.Log("DummyCloudService. SaveToCloud: '" + dataString + "'");

    /// <summary>
    /// Answers false before returning, so the caller does not take the text for stored.
    /// </summary>
    public void SaveToCloud(string dataString, Action<bool> committed)
    {
        SaveToCloud(dataString);
        committed(false);
    }

    /// <summary>
    /// The callback is not called, not even with an empty string.
    /// </summary>
    public void LoadFromCloud(Action<string> callback) => ConsoleLog.Log("DummyCloudService. LoadFromCloud");

    public void DeleteCloudData() => ConsoleLog.Log("DummyCloudService. DeleteCloudData");
}
