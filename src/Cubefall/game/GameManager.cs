using System.Collections;
using Cubefall.Engine;
using Nox.Game;
using Nox.Game.Analytics;
using Nox.Game.Core;
using Nox.Game.DictionaryJson;
using Nox.Game.NativeSocial;
using SecureVariables;

/// <summary>
/// The game's composition root and the owner of the match's numbers: score, best score, the best score
/// last posted, rewarded videos watched and the highest cube. It saves and restores the whole match with
/// the board, restarts it, and runs the leaderboard-sync, rate-prompt and interstitial timers.
/// </summary>
public class GameManager : Game
{
    public const string IS_GAME_RATED_KEY = "IsGameRated";

    /// <summary>The game dictionary's entry of the next group shown beside the board.</summary>
    public const string NEXT_GROUP_KEY = "nextGroup";

    private static readonly List<Action> _postStartCallbacks = [];
    private static bool _isPostStartGameCompleted;

    private PlayStatistics? _statistics;
    private SecureInt _score;
    private SecureInt _bestScore;
    private SecureInt _lastSyncedScore;
    private SecureInt _totalAdsCount;
    private SecureInt _maxCubeType;
    private int _scoreAutoSyncTime = 180;
    private GameConfig? _gameConfig;
    private float _scoreAutoSyncTimer;
    private float _rateTimer;
    private bool _isRateTimerStarted;
    private float _adsTimer;
    private float _restSaveCooldown;
    private bool _isRestSavePending;
    private int _groupsAtRest;
    private CloudManager? _cloudManager;
    private NativeSocialManager? _nativeSocialManager;
    private MatchRecorder? _matchRecorder;

    private static GameManager? _instance;

    public static new GameManager? Instance => _instance;

    /// <summary>Raised with the new highest cube type.</summary>
    public static event Action<int>? OnMaxCubeTypeChangedEvent;

    public int Score => _score;

    public int BestScore => _bestScore;

    /// <summary>The highest cube type ever made.</summary>
    public int MaxCubeType => _maxCubeType;

    public GameConfig GameConfig => _gameConfig ??= FindOrMakeGameConfig();

    /// <summary>Seconds between leaderboard syncs (a scene setting).</summary>
    public int ScoreAutoSyncTime
    {
        get => _scoreAutoSyncTime;
        set => _scoreAutoSyncTime = value;
    }

    /// <summary>The best score last posted to the leaderboard.</summary>
    public int LastSyncedScore => _lastSyncedScore;

    /// <summary>Rewarded videos watched to the end, ever.</summary>
    public int TotalAdsCount => _totalAdsCount;

    /// <summary>Seconds left before the next interstitial is due.</summary>
    public float AdsTimer => _adsTimer;

    /// <summary>Seconds left before the rate prompt, and whether that countdown runs.</summary>
    public (float Seconds, bool Running) RateTimer => (_rateTimer, _isRateTimerStarted);

    /// <summary>Seconds that must pass between two saves made because a dropped group came to rest.</summary>
    public const float REST_SAVE_INTERVAL = 1f;

    /// <summary>
    /// Save whenever a dropped group has come to rest (at most once per <see cref="REST_SAVE_INTERVAL"/>;
    /// a rest inside the interval is saved when it ends), so that a crash or a kill loses at most the last
    /// group. A build setting: the desktop build sets it.
    /// </summary>
    public bool SaveWhenGroupRests { get; set; }

    public void SetGameConfig(GameConfig config) => _gameConfig = config;

    // A scene without its delays still plays, on the built-in ones; the log says so once.
    private GameConfig FindOrMakeGameConfig()
    {
        if (SceneObject.GetComponent<GameConfig>() is { } found)
        {
            return found;
        }

        ConsoleLog.LogError(TaggedLogger.PrefixOf(this) + "No game config is set in the scene; the built-in delays are used.", this);
        return SceneObject.AddComponent<GameConfig>();
    }

    /// <summary>Scene wiring: the play statistics, saved and loaded with the game.</summary>
    public void SetStatistics(PlayStatistics statistics) => _statistics = statistics;

    /// <summary>Scene wiring: the cloud-save policy and the social facade it works through.</summary>
    public void SetSocial(CloudManager cloudManager, NativeSocialManager nativeSocialManager)
    {
        _cloudManager = cloudManager;
        _nativeSocialManager = nativeSocialManager;
    }

    /// <summary>Scene wiring: what records the matches (its "match" entry goes into the saved game).</summary>
    public void SetMatchRecorder(MatchRecorder recorder) => _matchRecorder = recorder;

    /// <summary>Adds <paramref name="callback"/> once to the post-start callbacks; runs it at once when start-up is over.</summary>
    public static void SetPostStartGameCallback(Action callback)
    {
        _postStartCallbacks.Remove(callback);
        _postStartCallbacks.Add(callback);
        if (_isPostStartGameCompleted)
        {
            callback();
        }
    }

    public static void RemovePostStartGameCallback(Action callback) => _postStartCallbacks.Remove(callback);

    /// <summary>The whole seconds the player has played (the record's time), sent with each cloud copy.</summary>
    public long GetSecondsPlayed() => (long)(_statistics?.SecondsPlayed ?? 0);

    /// <summary>The player's record, as the scene wired it (null when it did not).</summary>
    public PlayStatistics? Statistics => _statistics;

    /// <summary>The current Unix time in whole seconds (UTC).</summary>
    public static int GetCurrentSeconds() => (int)(_instance?.Host.Clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds();

    public void AddScore(int addingScore) => _score += addingScore;

    public void RefreshScore()
    {
        if (_score > _bestScore)
        {
            _bestScore = _score;
        }
    }

    /// <summary>
    /// Brings the best score up to date and, when it rose since the last post, posts and saves it. A best
    /// score that could not be posted (signed out) stays above the last posted one, so the next sync (or
    /// the next sign-in) posts it.
    /// </summary>
    public void SyncScoreToLeaderBoard()
    {
        RefreshScore();
        PostBestScore();
    }

    /// <summary>Posts the best score when it rose since the last post and the post could be made (signed in); then saves.</summary>
    public void PostBestScore()
    {
        if (_bestScore > _lastSyncedScore && _bestScore >= 1 && _cloudManager?.SetLeaderboardScore(_bestScore) == true)
        {
            _lastSyncedScore = (int)_bestScore;
            SaveGameToPrefs();
        }
    }

    /// <summary>Stores a new highest cube type, saves at once and tells the listeners; from 2048 on, logs it.</summary>
    public void SetMaxCubeType(int maxCubeType, string cubeTypeValue)
    {
        if (_maxCubeType >= maxCubeType)
        {
            return;
        }

        _maxCubeType = maxCubeType;
        SaveGameToPrefs();
        OnMaxCubeTypeChangedEvent?.Invoke(maxCubeType);
        if (maxCubeType >= 10)
        {
            Required.Of(AnalyticsManager.Instance, nameof(GameManager))?.LogEvent("Merged_" + cubeTypeValue, "", "");
        }
    }

    /// <summary>A rewarded video ended; a watched one counts.</summary>
    public void OnVideoFinished(bool isSuccess)
    {
        if (!isSuccess)
        {
            return;
        }

        _totalAdsCount += 1;
        Required.Of(AnalyticsManager.Instance, nameof(GameManager))?.LogEvent("Important", "TotalAdsCount", (int)_totalAdsCount);
    }

    /// <summary>The remote table arrived: read the delays again and restart the countdowns from them.</summary>
    public void OnRemoteConfigDownloaded()
    {
        GameConfig.UpdateData(_remoteConfiguration);
        SetupTimers();
    }

    /// <summary>Empties the board and the score; best score, highest type and counters stay.</summary>
    public void ResetCurrentMatchProgress()
    {
        var abandonedScore = Required.Of(Movement.Instance, nameof(GameManager))?.State == MovementStateType.GameOver ? 0 : (int)_score;
        Required.Of(Movement.Instance, nameof(GameManager))?.Clear();
        Required.Of(SceneCubesController.Instance, nameof(GameManager))?.Clear();
        _score = 0;
        Required.Of(Movement.Instance, nameof(GameManager))?.StartAsNewGame();
        Required.Of(_statistics, nameof(GameManager))?.StartNewMatch(abandonedScore);
    }

    public void RestartGame()
    {
        ResetCurrentMatchProgress();
        Required.Of(MainMenu.Instance, nameof(GameManager))?.ContinueGame();
    }

    public void Save(bool saveToCloud)
    {
        if (saveToCloud)
        {
            SaveGameFull();
        }
        else
        {
            SaveGameToPrefs();
        }
    }

    /// <summary>Saves into the preferences store and hands the same text to the cloud manager.</summary>
    public override string SaveGameFull()
    {
        var saveString = base.SaveGameFull();
        if (saveString.Length == 0)
        {
            return "";
        }

        _cloudManager?.SaveToCloud(saveString, _score, _bestScore);
        return saveString;
    }

    public override IDictionary<string, object?> SaveToDictionary()
    {
        var data = base.SaveToDictionary();
        data.SetInt("score", _score);
        data.SetInt("bestScore", _bestScore);
        data.SetInt("lastSyncedScore", _lastSyncedScore);
        data.SetInt("totalAds", _totalAdsCount);
        data.SetInt("maxCubeType", _maxCubeType);
        if (Required.Of(_statistics, nameof(GameManager)) is { } statistics)
        {
            data.SetDictionary(PlayStatistics.SAVE_KEY, statistics.SaveToDictionary());
        }

        if (_matchRecorder is not null)
        {
            data.SetDictionary(MatchRecorder.SAVE_KEY, _matchRecorder.SaveToDictionary());
        }

        if (Required.Of(SceneCubesController.Instance, nameof(GameManager)) is { } cubes)
        {
            data.SetDictionary("cubes", cubes.SaveToDictionary());
        }

        if (Required.Of(Movement.Instance, nameof(GameManager)) is { } movement)
        {
            data.SetDictionary("movement", movement.SaveToDictionary());
        }

        if (Required.Of(GroupSpawner.Instance, nameof(GameManager)) is { } spawner)
        {
            data.SetDictionary(NEXT_GROUP_KEY, spawner.SaveToDictionary());
        }

        return data;
    }

    public override void LoadFromDictionary(IDictionary<string, object?> data)
    {
        // A save that no real board can produce is refused whole, before anything is taken from it, so that
        // a game is never half-loaded from it and then saved back.
        if (FindSaveFault(data) is { } fault)
        {
            throw new InvalidDataException("The saved game cannot be loaded: " + fault);
        }

        var cubes = data.GetDictionary("cubes");
        var movement = data.GetDictionary("movement");

        base.LoadFromDictionary(data);
        _score = data.GetInt("score", 0);
        _bestScore = data.GetInt("bestScore", 0);
        _lastSyncedScore = data.GetInt("lastSyncedScore", 0);
        _totalAdsCount = data.GetInt("totalAds", 0);
        _maxCubeType = data.GetInt("maxCubeType", 0);

        // The record comes before the board: a saved match that had ended ends again as it loads.
        Required.Of(_statistics, nameof(GameManager))?.LoadFromDictionary(data.GetDictionary(PlayStatistics.SAVE_KEY));

        // The match's seed, draws and steps before its board, so that a game over found as it loads is recorded.
        _matchRecorder?.LoadFromDictionary(data.GetDictionary(MatchRecorder.SAVE_KEY));
        Required.Of(SceneCubesController.Instance, nameof(GameManager))?.LoadFromDictionary(cubes);
        Required.Of(Movement.Instance, nameof(GameManager))?.LoadFromDictionary(movement);
        Required.Of(GroupSpawner.Instance, nameof(GameManager))?.LoadFromDictionary(data.GetDictionary(NEXT_GROUP_KEY));
    }

    /// <summary>What makes a save dictionary one that no real match can produce, or null when it is a real one.</summary>
    public static string? FindSaveFault(IDictionary<string, object?> data) =>
        SaveCheck.FindFault(data, Required.Of(GroupSpawner.Instance, nameof(GameManager))?.groups.Count ?? GroupTemplates.ShapeOrder.Count);

    /// <summary>A failed start-up load leaves a fresh game: empty board, every number at zero.</summary>
    protected override void ResetAfterFailedLoad()
    {
        ResetCurrentMatchProgress();
        _bestScore = 0;
        _lastSyncedScore = 0;
        _totalAdsCount = 0;
        _maxCubeType = 0;
        Required.Of(_statistics, nameof(GameManager))?.LoadFromDictionary(null);
        Required.Of(GroupSpawner.Instance, nameof(GameManager))?.LoadFromDictionary(null);
    }

    /// <summary>Whether <paramref name="base64SaveJson"/> decodes into a game dictionary that a real match can produce (nothing is loaded).</summary>
    public bool CanLoadSave(string base64SaveJson)
    {
        var possible = false;
        return !string.IsNullOrEmpty(base64SaveJson) && _savingLogic is not null
            && _savingLogic.TryLoadGame(base64SaveJson, data => possible = FindSaveFault(data) is null) && possible;
    }

    /// <summary>
    /// Replaces the match with a cloud copy (when the cloud copy is ahead). The text is decoded before the
    /// match is touched; a copy that fails to load puts the game back as it was. The best score, the last
    /// posted score and the highest cube keep the higher of the two, so a copy never lowers a record.
    /// The loaded game is written to the preferences store at once.
    /// </summary>
    /// <param name="syncedStatisticsJson">
    /// The player's record as the cloud last held this installation's (JSON, "" when unknown): what was
    /// played here since is added to the copy's record instead of being replaced by it.
    /// </param>
    /// <returns>Whether the copy was loaded.</returns>
    public bool LoadFromCloud(string base64SaveJson, string syncedStatisticsJson = "")
    {
        ConsoleLog.Log("Start load game from Cloud");
        Logger?.Log("Cloud Json: " + base64SaveJson);
        if (string.IsNullOrEmpty(base64SaveJson))
        {
            Logger?.Log("Save data is empty");
            return false;
        }

        IDictionary<string, object?>? cloudData = null;
        if (_savingLogic is null || !_savingLogic.TryLoadGame(base64SaveJson, data => cloudData = data))
        {
            ConsoleLog.Log("Finish load game from Cloud. Result: False");
            return false;
        }

        var localSave = _savingLogic.SaveGameToString(SaveToDictionary);
        int bestScore = _bestScore, lastSyncedScore = _lastSyncedScore, maxCubeType = _maxCubeType, totalAds = _totalAdsCount;
        var localStatistics = _statistics?.SaveToDictionary();
        ResetCurrentMatchProgress();
        var result = TryLoadDictionary(cloudData!);
        if (result)
        {
            _bestScore = Math.Max(bestScore, _bestScore);
            _lastSyncedScore = Math.Max(lastSyncedScore, _lastSyncedScore);
            _maxCubeType = Math.Max(maxCubeType, _maxCubeType);
            _totalAdsCount = Math.Max(totalAds, _totalAdsCount);
            _statistics?.MergeAfterCloudLoad(localStatistics, ParseStatistics(syncedStatisticsJson));
        }
        else if (localSave.Length > 0)
        {
            ResetCurrentMatchProgress();
            _savingLogic.TryLoadGame(localSave, LoadFromDictionary);
        }

        ConsoleLog.Log($"Finish load game from Cloud. Result: {result}");
        if (result)
        {
            SaveGameToPrefs();
            Required.Of(MainMenu.Instance, nameof(GameManager))?.ShowMainMenuScreen();
        }

        return result;
    }

    private static IDictionary<string, object?>? ParseStatistics(string json)
    {
        try
        {
            return json.Length == 0 ? null : Json.Deserialize(json) as IDictionary<string, object?>;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public bool IsGameRated() => Store.GetInt(IS_GAME_RATED_KEY) == 1;

    public void SetIsGameRated() => Store.SetInt(IS_GAME_RATED_KEY, 1);

    protected override void Awake()
    {
        base.Awake();
        if (Game.Instance == this)
        {
            Singleton.ClaimFirst(ref _instance, this);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Movement.Instance is { } movement)
        {
            movement.GroupCameToRestEvent -= OnGroupCameToRest;
        }

        if (_remoteConfiguration is not null)
        {
            _remoteConfiguration.OnConfigDownloaded -= OnRemoteConfigDownloaded;
        }

        if (Singleton.Release(ref _instance, this))
        {
            _isPostStartGameCompleted = false;
            _postStartCallbacks.Clear();
            OnMaxCubeTypeChangedEvent = null;
        }
    }

    /// <summary>The framework's managers, then the game's own collaborators and subscriptions.</summary>
    protected override IEnumerable<RootStep> InitSteps() =>
    [
        .. base.InitSteps(),
        RootStep.Of("Cloud manager", _cloudManager, "Native social manager", _nativeSocialManager, () => _cloudManager!.Init(_nativeSocialManager!, this)),
        RootStep.Of("Native social manager", _nativeSocialManager, () => _nativeSocialManager!.Init(GetCurrentSeconds, true, GetSecondsPlayed)),
        RootStep.Of("Ad manager's video-finished event", _adManager, () => _adManager!.OnVideoFinishedEvent += OnVideoFinished),
        RootStep.Of("Remote configuration's downloaded event", _remoteConfiguration, () => _remoteConfiguration!.OnConfigDownloaded += OnRemoteConfigDownloaded),
    ];

    /// <summary>The framework's post-start work, then the game's, in order.</summary>
    protected override IEnumerable<RootStep> PostStartSteps() =>
    [
        .. base.PostStartSteps(),
        RootStep.Always("Frame rate and screen dimming", () =>
        {
            Clock.TargetFrameRate = 60;
            Clock.ScreenDimmingEnabled = false;
        }),
        RootStep.Always("Post-start flag", () => _isPostStartGameCompleted = true),
        RootStep.Of("Save at rest", Movement.Instance, () => Movement.Instance!.GroupCameToRestEvent += OnGroupCameToRest),
        RootStep.Always("Game config", () => GameConfig.UpdateData(_remoteConfiguration)),
        RootStep.Of("Native social manager's post-start", _nativeSocialManager, () => _nativeSocialManager!.PostStartGame()),
        RootStep.Of("First match", _matchRecorder, () => _matchRecorder!.StartFirstMatchIfNone()),
        RootStep.Always("Leaderboard sync", SyncScoreToLeaderBoard),
        RootStep.Always("First full save", () => SaveGameFull()),
        RootStep.Of("Main menu", MainMenu.Instance, () => MainMenu.Instance!.ShowMainMenuScreen()),
        RootStep.Of("Cross-promotion manager", _ourGamesManager, () =>
        {
            // The manager gets the root's logger, so its start-up tells what it did.
            _ourGamesManager!.Init(Logger!);
            _ourGamesManager.PostStartGame();
        }),
        RootStep.Of("Consent routine", _gdprManager, () => StartRoutine(ShowGdprIfNeed())),
        RootStep.Always("Timers", SetupTimers),
        RootStep.Always("Post-start callbacks", RunPostStartCallbacks),
        RootStep.Of("Banner", _adManager as GameAdManager, () => ((GameAdManager)_adManager!).ShowBanner()),
    ];

    /// <summary>
    /// Quitting, whichever way (the close button, the menu's Quit, a signal): the local save first, then the
    /// cloud copy, waited for a bounded time.
    /// </summary>
    protected override void OnQuit()
    {
        if (!IsInitialized)
        {
            return;
        }

        var saveString = SaveGameToPrefs();
        if (saveString.Length > 0)
        {
            _cloudManager?.SaveToCloudBeforeQuit(saveString, _score, _bestScore);
        }
    }

    /// <summary>Saves on pause and on resume alike; the resume's copy goes to the cloud too.</summary>
    protected override IEnumerable<RootStep> PauseSteps(bool isPaused)
    {
        var saveString = "";
        return
        [
            RootStep.Always("Save", () => saveString = SaveGameToPrefs()),
            RootStep.Of("Cloud manager", _cloudManager, () =>
            {
                if (!isPaused && saveString.Length > 0)
                {
                    _cloudManager!.SaveToCloud(saveString, _score, _bestScore);
                }
            }),
            RootStep.Of("Notification manager", _notificationManager, () => _notificationManager!.OnPause(isPaused)),
        ];
    }

    protected override void Update()
    {
        var dt = Clock.DeltaTime;
        _restSaveCooldown -= dt;
        if (_isRestSavePending && _restSaveCooldown <= 0f)
        {
            SaveAtRest();
        }

        _scoreAutoSyncTimer -= dt;
        if (_scoreAutoSyncTimer <= 0f)
        {
            _scoreAutoSyncTimer = _scoreAutoSyncTime;
            SyncScoreToLeaderBoard();
        }

        if (_isRateTimerStarted)
        {
            _rateTimer -= dt;
            if (_rateTimer <= 0f && !IsGameRated())
            {
                _isRateTimerStarted = false;
                Required.Of(MainMenu.Instance, nameof(GameManager))?.ShowRateGameWindow();
            }
        }

        _adsTimer -= dt;
        if (_adsTimer <= 0f)
        {
            _adsTimer = GameConfig.AdDelay;
            (_adManager as GameAdManager)?.ShowInterstitial();
        }
    }

    // The check runs three frames after the post-start step, once the menu has settled.
    private IEnumerator ShowGdprIfNeed()
    {
        yield return null;
        yield return null;
        yield return null;
        if (_gdprManager is { IsShown: false })
        {
            Required.Of(MainMenu.Instance, nameof(GameManager))?.ShowSettingsWindowAsGdpr();
        }
    }

    // Callbacks may register more callbacks; run the ones present now, then empty the list.
    private void RunPostStartCallbacks()
    {
        var callbacks = _postStartCallbacks.ToArray();
        _postStartCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                LogError("Post-start callback failed: " + e.Message + ". Stacktrace: " + e.StackTrace);
            }
        }
    }

    private void OnGroupCameToRest()
    {
        _groupsAtRest++;
        Log("Group came to rest (" + _groupsAtRest.ToString(System.Globalization.CultureInfo.InvariantCulture) + " this run)");
        if (!SaveWhenGroupRests)
        {
            return;
        }

        if (_restSaveCooldown <= 0f)
        {
            SaveAtRest();
        }
        else
        {
            _isRestSavePending = true;
        }
    }

    private void SaveAtRest()
    {
        _isRestSavePending = false;
        _restSaveCooldown = REST_SAVE_INTERVAL;
        SaveGameToPrefs();
    }

    private bool TryLoadDictionary(IDictionary<string, object?> data)
    {
        try
        {
            LoadFromDictionary(data);
            return true;
        }
        catch (Exception e)
        {
            LogError("Load exception: " + e.Message + ". Stacktrace: " + e.StackTrace);
            return false;
        }
    }

    private void SetupTimers()
    {
        var rated = IsGameRated();
        if (!rated)
        {
            _isRateTimerStarted = true;
            _rateTimer = GameConfig.RateWindowDelay;
        }

        _adsTimer = rated ? GameConfig.AdDelay : GameConfig.RateAdDelay;
    }
}
