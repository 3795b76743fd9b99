using Cubefall.Engine;
using Nox.Game.NativeSocial;

/// <summary>
/// The game's policy for its cloud copy and its leaderboard, on top of the social facade. Every save
/// first reads the cloud record: a record that is ahead of the game replaces the game instead of being
/// overwritten. A record is ahead when its save text can be loaded, it was written after this
/// installation last sent or took a cloud copy, and its current score is higher than the game's (or,
/// on an equal or lower score, its best score is). Loading a cloud copy never lowers the best score or
/// the highest cube. Leaderboard reports are made only while signed in; a sign-in reports the best again.
/// </summary>
public class CloudManager : Component
{
    /// <summary>The game's leaderboard on the game-services platform.</summary>
    public const string LEADER_BOARD_ID = "CgkIcubefall_best_score";

    /// <summary>Preferences key: the write number of the cloud copy this installation last sent (once committed) or took.</summary>
    public const string SAVE_COUNTER_PREFS_KEY = "cloudSaveCounter";

    /// <summary>Preferences key: this installation's id, which every record it writes carries.</summary>
    public const string INSTALLATION_ID_PREFS_KEY = "cloudInstallationId";

    /// <summary>Preferences key: the installation and write number of the last cloud copy this installation took ("id:counter").</summary>
    public const string TAKEN_COPY_PREFS_KEY = "cloudTakenCopy";

    /// <summary>Preferences key: the player's record (statistics) as the cloud last held it, the base a take adds to.</summary>
    public const string SYNCED_STATISTICS_PREFS_KEY = "cloudSyncedStats";

    /// <summary>How long quitting waits for the cloud copy to be written, so that a dead cloud folder never holds the exit.</summary>
    public static readonly TimeSpan QUIT_CLOUD_BOUND = TimeSpan.FromSeconds(2);

    private static CloudManager? _instance;

    private bool _isInitialized;
    private NativeSocialManager? _social;
    private GameManager? _game;

    // The last write number handed out in this run: two saves before either commit get two numbers, in order.
    private int _lastIssuedCounter;

    /// <summary>The first cloud manager created; a later one destroys itself.</summary>
    public static CloudManager? Instance => _instance;

    public bool IsInitialized => _isInitialized;

    /// <summary>The write number of the cloud copy this installation last sent or took (0: none yet).</summary>
    public int LastKnownSaveCounter => Scene.Host.Store.GetInt(SAVE_COUNTER_PREFS_KEY, 0);

    /// <summary>This installation's id (made and kept in the preferences store the first time it is asked for).</summary>
    public string InstallationId
    {
        get
        {
            var store = Scene.Host.Store;
            var id = store.GetString(INSTALLATION_ID_PREFS_KEY, "");
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                store.SetString(INSTALLATION_ID_PREFS_KEY, id);
                store.Save();
            }

            return id;
        }
    }

    /// <summary>Wires the facade and the game whose numbers are compared and replaced; subscribes to the cloud data's arrival.</summary>
    public void Init(NativeSocialManager social, GameManager game)
    {
        ConsoleLog.Log("CloudManager. Initialize");
        _social = social;
        _game = game;
        social.CloudDataLoadedEvent += OnCloudDataLoaded;
        social.SignedInEvent += OnSignedIn;
        _isInitialized = true;
    }

    /// <summary>Sends the game's save text to the cloud, unless the cloud copy is ahead: then that copy replaces the game.</summary>
    public void SaveToCloud(string saveString, int score, int bestScore) => SaveToCloud(saveString, score, bestScore, takeWhenAhead: true, whenDone: null);

    /// <summary>
    /// On the way out, after the local save: writes the cloud copy and waits for the cloud's answer for at
    /// most <see cref="QUIT_CLOUD_BOUND"/>. A cloud copy that is ahead is left in place and not taken (no
    /// frame follows to show it); the next start takes it. Every way of quitting comes through here.
    /// </summary>
    public void SaveToCloudBeforeQuit(string saveString, int score, int bestScore)
    {
        if (!IsAuthenticated() || _social?.IsCloudDataLoaded != true || string.IsNullOrEmpty(saveString))
        {
            ConsoleLog.Log("SaveToCloud. No cloud copy on quit: not signed in or no cloud data");
            return;
        }

        var done = false;
        var written = false;
        SaveToCloud(saveString, score, bestScore, takeWhenAhead: false, whenDone: ok => (done, written) = (true, ok));
        if (_social.FinishCloudWork(QUIT_CLOUD_BOUND, () => done) && written)
        {
            ConsoleLog.Log("SaveToCloud. The cloud copy was written on quit");
        }
    }

    private void SaveToCloud(string saveString, int score, int bestScore, bool takeWhenAhead, Action<bool>? whenDone)
    {
        ConsoleLog.Log("SaveToCloud. SaveToCloud");
        if (!IsAuthenticated())
        {
            ConsoleLog.Log("SaveToCloud. Not IsAuthenticated");
            whenDone?.Invoke(false);
            return;
        }

        _social!.LoadCloudData<CloudSaveData>(loaded =>
        {
            ConsoleLog.Log("SaveToCloud. loadedCloudData is loaded");
            if (IsCloudProgressHigherThenLocal(loaded))
            {
                if (takeWhenAhead)
                {
                    ConsoleLog.Log("SaveToCloud. LoadFromCloud");
                    TakeCloudCopy(loaded);
                }
                else
                {
                    ConsoleLog.Log("SaveToCloud. The cloud copy is ahead and stays; it is taken at the next start");
                }

                whenDone?.Invoke(false);
                return;
            }

            Commit(saveString, score, bestScore, loaded, whenDone);
        });
    }

    /// <summary>
    /// Writes the game over the cloud copy <paramref name="loaded"/> (which is not ahead). The record gets
    /// the next write number and this installation's id; the number counts as this installation's only
    /// once the cloud took the record, so a failed or lost write never hides another device's copy.
    /// </summary>
    private void Commit(string saveString, int score, int bestScore, CloudSaveData loaded, Action<bool>? whenDone)
    {
        ConsoleLog.Log($"CloudSave. TotalScore: '{score}'. bestScore: {bestScore}");
        ConsoleLog.Log("CloudSave");

        // An empty save text stays an empty record (the cloud services refuse an empty text).
        var counter = 0;
        var id = "";
        if (!string.IsNullOrEmpty(saveString))
        {
            counter = Math.Max(Math.Max(loaded.SaveCounter, LastKnownSaveCounter), _lastIssuedCounter) + 1;
            _lastIssuedCounter = counter;
            id = InstallationId;
        }

        var seconds = (int)Math.Min(int.MaxValue, _game?.GetSecondsPlayed() ?? 0);
        var statistics = _game?.Statistics?.SaveToDictionary();
        _social!.SaveToCloud(new CloudSaveData(saveString, score, bestScore, counter, id, seconds), committed =>
        {
            if (committed && counter > 0)
            {
                RememberSaveCounter(Math.Max(counter, LastKnownSaveCounter));
                RememberSyncedStatistics(statistics);
            }

            whenDone?.Invoke(committed);
        });
    }

    /// <summary>Reports the best score; true when it was reported (signed in), false when it was not.</summary>
    public bool SetLeaderboardScore(int score)
    {
        if (string.IsNullOrEmpty(LEADER_BOARD_ID))
        {
            ConsoleLog.LogError("Wrong LEADER_BOARD_ID: " + LEADER_BOARD_ID);
            return false;
        }

        // A report made while signed out is lost by the platform: it is not counted as made.
        if (!IsAuthenticated())
        {
            ConsoleLog.Log("SetLeaderboardScore. Not IsSignedIn");
            return false;
        }

        _social!.SetLeaderboardScore(LEADER_BOARD_ID, score);
        return true;
    }

    /// <summary>Opens the game's leaderboard, or starts sign-in when the player is not signed in.</summary>
    public void ShowLeaderboard()
    {
        if (_social?.IsSignedIn() == true)
        {
            if (string.IsNullOrEmpty(LEADER_BOARD_ID))
            {
                ConsoleLog.LogError("Wrong LEADER_BOARD_ID: " + LEADER_BOARD_ID);
                return;
            }

            _social.ShowLeaderboard(LEADER_BOARD_ID);
        }
        else
        {
            ConsoleLog.Log("ShowLeaderboard. Not IsSignedIn. Start SignIn");
            _social?.SignIn();
        }
    }

    public void SignIn()
    {
        if (_social?.IsSignedIn() == false)
        {
            _social.SignIn();
        }
    }

    public void SignOut()
    {
        if (_social?.IsSignedIn() == true)
        {
            _social.SignOut();
        }
    }

    /// <summary>Whether <paramref name="cloud"/> is ahead of the game and should replace it.</summary>
    public bool IsCloudProgressHigherThenLocal(CloudSaveData cloud)
    {
        // A copy whose save text cannot be loaded, or holds a game no real match can produce, would only
        // empty the board: it is never ahead, so the next save repairs it.
        if (_game is null || !_game.CanLoadSave(cloud.SaveString))
        {
            ConsoleLog.Log("CloudCheck. cloud SaveString cannot be loaded");
            return false;
        }

        // This installation's own copy, or the copy it took last, never undoes what was played since.
        if (cloud.InstallationId.Length > 0)
        {
            if (cloud.InstallationId == InstallationId)
            {
                ConsoleLog.Log($"CloudCheck. the cloud copy '{cloud.SaveCounter}' is this installation's own");
                return false;
            }

            if (Scene.Host.Store.GetString(TAKEN_COPY_PREFS_KEY, "") == CopyName(cloud))
            {
                ConsoleLog.Log($"CloudCheck. the cloud copy '{cloud.SaveCounter}' was taken already");
                return false;
            }
        }
        else if (cloud.SaveCounter > 0 && cloud.SaveCounter <= LastKnownSaveCounter)
        {
            // A record of a build that wrote no installation id: its number alone tells.
            ConsoleLog.Log($"CloudCheck. cloudSaveCounter '{cloud.SaveCounter}' is not newer than '{LastKnownSaveCounter}'");
            return false;
        }

        var localScore = _game.Score;
        ConsoleLog.Log($"CloudCheck. cloudScore '{cloud.Score}'. localScore '{localScore}'");
        if (localScore < cloud.Score)
        {
            return true;
        }

        var localBestScore = _game.BestScore;
        ConsoleLog.Log($"CloudCheck. cloudBestScore '{cloud.BestScore}'. localBestScore '{localBestScore}'");
        if (localBestScore >= cloud.BestScore)
        {
            return false;
        }

        ConsoleLog.Log("CloudCheck. cloudData.BestScore > localBestScore");
        return true;
    }

    protected override void Awake() => Singleton.ClaimOrDestroySelf(ref _instance, this);

    protected override void OnDestroy()
    {
        if (_social is not null)
        {
            _social.CloudDataLoadedEvent -= OnCloudDataLoaded;
            _social.SignedInEvent -= OnSignedIn;
        }

        Singleton.Release(ref _instance, this);
    }

    private bool IsAuthenticated() => _isInitialized && _social?.IsSignedIn() == true;

    private void OnCloudDataLoaded()
    {
        ConsoleLog.Log("CloudManager. OnCloudDataLoaded");
        _social!.LoadCloudData<CloudSaveData>(cloud =>
        {
            if (!IsAuthenticated())
            {
                ConsoleLog.Log("CloudLoad. Not IsAuthenticated");
                return;
            }

            if (IsCloudProgressHigherThenLocal(cloud))
            {
                ConsoleLog.Log("CloudLoad. LoadFromCloud");
                TakeCloudCopy(cloud);
                return;
            }

            // This installation is ahead (or the cloud holds nothing usable): the sign-in writes its game.
            ConsoleLog.Log("CloudLoad. not need to load from cloud");
            var saveString = _game?.SaveGameToPrefs() ?? "";
            if (saveString.Length > 0)
            {
                Commit(saveString, _game!.Score, _game.BestScore, cloud, null);
            }
        });
    }

    // A best score held back while signed out goes to the leaderboard as soon as the player is in.
    private void OnSignedIn(bool success)
    {
        if (success)
        {
            _game?.PostBestScore();
        }
    }

    private static string CopyName(CloudSaveData cloud) => cloud.InstallationId + ":" + cloud.SaveCounter.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void TakeCloudCopy(CloudSaveData cloud)
    {
        var store = Scene.Host.Store;
        store.SetString(TAKEN_COPY_PREFS_KEY, CopyName(cloud));
        RememberSaveCounter(Math.Max(cloud.SaveCounter, LastKnownSaveCounter));
        var synced = store.GetString(SYNCED_STATISTICS_PREFS_KEY, "");
        if (_game!.LoadFromCloud(cloud.SaveString, synced))
        {
            RememberSyncedStatistics(_game.Statistics?.SaveToDictionary());
        }
    }

    private void RememberSaveCounter(int counter)
    {
        var store = Scene.Host.Store;
        store.SetInt(SAVE_COUNTER_PREFS_KEY, counter);
        store.Save();
    }

    // The record as the cloud holds it now: a later take adds only what was played here since.
    private void RememberSyncedStatistics(IDictionary<string, object?>? statistics)
    {
        if (statistics is null)
        {
            return;
        }

        var store = Scene.Host.Store;
        store.SetString(SYNCED_STATISTICS_PREFS_KEY, Nox.Game.DictionaryJson.Json.Serialize(statistics));
        store.Save();
    }
}
