using Cubefall.Engine;
using Nox.Game.Ads;
using Nox.Game.Analytics;
using Nox.Game.Audio;
using Nox.Game.Core;
using Nox.Game.Gdpr;
using Nox.Game.Localizing;
using Nox.Game.Network;
using Nox.Game.Notifications;
using Nox.Game.OurGames;
using Nox.Game.RemoteConfigurations;
using Nox.Game.TimeManagement;
using Nox.Game.UI;

namespace Nox.Game;

/// <summary>
/// The composition root: one long-lived object that initialises every framework manager in a fixed
/// order when the scene starts, loads the saved game, runs the post-start work, and saves on pause and
/// quit. Each of these is an ordered list of steps; a game derives its own manager from it and extends
/// the lists, so adding a manager is one line. A step whose manager the scene did not wire logs one
/// line saying so, and a step that fails is logged without stopping the ones after it.
/// </summary>
public class Game : Component
{
    private static Game? _instance;

    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private bool _isLoadSuccess;
    private bool _isInitialized;
    private bool _isSaveFailureShown;
    private SaveNotice _saveNotice;
    private IGameLogger? _logger;
    private TaggedLogger _log = new(null, "");

    protected AdManager? _adManager;
    protected AnalyticsManager? _analyticsManager;
    protected AudioManager? _audioManager;
    protected Localization? _localization;
    protected GdprManager? _gdprManager;
    protected NetworkManager? _networkManager;
    protected NotificationManager? _notificationManager;
    protected RemoteConfiguration? _remoteConfiguration;
    protected TimeManager? _timeManager;
    protected UIManager? _uiManager;
    protected MainThreadExecutor? _mainThreadExecutor;
    protected GameSavingLogic? _savingLogic;
    protected OurGamesManager? _ourGamesManager;
    private ITextDownloader? _textDownloader;

    /// <summary>The one live root: the first created keeps it, a later one destroys itself.</summary>
    public static Game? Instance => _instance;

    protected IGameLogger? Logger => _logger;

    /// <summary>The machine's services of this run.</summary>
    protected PlatformHost Host => Scene.Host;

    /// <summary>The preferences store of this run.</summary>
    protected PreferencesStore Store => Host.Store;

    protected bool IsInitialized => _isInitialized;

    /// <summary>The scene's wiring of the managers; set before the scene starts.</summary>
    public void SetServices(GameServices services)
    {
        _adManager = services.AdManager;
        _analyticsManager = services.AnalyticsManager;
        _mainThreadExecutor = services.MainThreadExecutor;
        _audioManager = services.AudioManager;
        _localization = services.Localization;
        _gdprManager = services.GdprManager;
        _networkManager = services.NetworkManager;
        _notificationManager = services.NotificationManager;
        _remoteConfiguration = services.RemoteConfiguration;
        _timeManager = services.TimeManager;
        _uiManager = services.UIManager;
        _ourGamesManager = services.OurGamesManager;
    }

    /// <summary>Saves the whole game into the preferences store now; returns the saved text or "".</summary>
    public virtual string SaveGameToPrefs()
    {
        if (!CanSave() || _savingLogic is null)
        {
            return "";
        }

        var saveString = _savingLogic.SaveGameToString(SaveToDictionary);
        if (string.IsNullOrEmpty(saveString))
        {
            Log("Skip saving because data is empty.");
            return "";
        }

        _savingLogic.SaveGameToPrefs(saveString);
        if (Store.SaveFailure is not null)
        {
            // Said once per run of failures; the next save tries again, and a success ends the run.
            if (!_isSaveFailureShown)
            {
                _isSaveFailureShown = true;
                Log("Saving failed; the player is told once, and every later save tries again.");
                _uiManager?.ShowSaveFailed();
            }

            return "";
        }

        _isSaveFailureShown = false;
        return saveString;
    }

    /// <summary>The full save; here the same as <see cref="SaveGameToPrefs"/>.</summary>
    public virtual string SaveGameFull() => SaveGameToPrefs();

    public virtual IDictionary<string, object?> SaveToDictionary() => new DictionaryJson.SaveDictionary();

    public virtual void LoadFromDictionary(IDictionary<string, object?> data)
    {
    }

    public bool CanSave()
    {
        if (!_isLoadSuccess)
        {
            Log("Skip saving because loading is failed.");
            return false;
        }

        if (!Store.IsWritable)
        {
            Log("Skip saving because the preferences store is read-only.");
            return false;
        }

        return true;
    }

    public void Log(string message) => _log.Log(message);

    public void LogError(string message) => _log.LogError(this, message);

    protected override void Awake() => Singleton.ClaimOrDestroySelf(ref _instance, this);

    protected override void Start()
    {
        if (!ReferenceEquals(_instance, this))
        {
            return;
        }

        Init();
        PostInit();
        LoadGameFromPrefs();
        PostStartGame();
        _isInitialized = true;
    }

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    protected override void OnApplicationPause(bool isPaused) => OnPause(isPaused);

    protected override void OnApplicationQuit() => OnQuit();

    /// <summary>Creates the logger and the saving logic, then runs <see cref="InitSteps"/>.</summary>
    protected virtual void Init()
    {
        _logger = new ConsoleLogger();
        _log = TaggedLogger.For(this, _logger);
        _savingLogic = new GameSavingLogic(_logger, Store);
        RunSteps(InitSteps());
    }

    /// <summary>
    /// The managers' start, in the fixed order: time and consent come before remote configuration,
    /// remote configuration before the ad manager that reads it, and every manager gets the logger
    /// before anything else uses it.
    /// </summary>
    protected virtual IEnumerable<RootStep> InitSteps() =>
    [
        RootStep.Of("Network manager", _networkManager, CreateTextDownloader),
        RootStep.Of("Time manager", _timeManager, () => _timeManager!.Init(_logger!)),
        RootStep.Of("Consent manager", _gdprManager, () => _gdprManager!.Init(_logger!)),
        RootStep.Of("Remote configuration", _remoteConfiguration, () => _remoteConfiguration!.Init(_logger!, _textDownloader, _networkManager)),
        RootStep.Of("Audio manager", _audioManager, () => _audioManager!.Init(_logger!)),
        RootStep.Of("Ad manager", _adManager, () => _adManager!.Init(_logger!, _mainThreadExecutor, _uiManager, _networkManager, _remoteConfiguration)),
        RootStep.Of("Analytics manager", _analyticsManager, () => _analyticsManager!.Init(_logger!)),
        RootStep.Of("UI manager", _uiManager, InitUIManager),
        RootStep.Of("Ad manager's video events", _adManager, WireAdVideoEvents),
    ];

    protected virtual void PostInit()
    {
    }

    /// <summary>
    /// Runs <see cref="PostStartSteps"/>, then tells the player what happened to the saved game at start:
    /// last, so that the message comes in the language the start settled on.
    /// </summary>
    protected virtual void PostStartGame() => RunSteps([.. PostStartSteps(), RootStep.Of("Saved game notice", _uiManager, ShowSaveNotice)]);

    /// <summary>The work after the start-up load, in order.</summary>
    protected virtual IEnumerable<RootStep> PostStartSteps() =>
    [
        RootStep.Of("Remote configuration download", _remoteConfiguration, () => _remoteConfiguration!.PostStartGame()),
        RootStep.Of("Notification manager", _notificationManager, StartNotifications),
        RootStep.Of("Audio manager", _audioManager, () => _audioManager!.PostStartGame()),
        RootStep.Of("Localization", _localization, () => _localization!.PostStartGame()),
    ];

    /// <summary>Pause handler: once the start sequence has finished, runs <see cref="PauseSteps"/>.</summary>
    protected virtual void OnPause(bool isPaused)
    {
        if (_isInitialized)
        {
            RunSteps(PauseSteps(isPaused));
        }
    }

    /// <summary>What a pause (true) or a resume (false) does, in order: saving when pausing, then the notifications.</summary>
    protected virtual IEnumerable<RootStep> PauseSteps(bool isPaused) =>
    [
        RootStep.Always("Save on pause", () =>
        {
            if (isPaused)
            {
                SaveGameToPrefs();
            }
        }),
        RootStep.Of("Notification manager", _notificationManager, () => _notificationManager!.OnPause(isPaused)),
    ];

    /// <summary>Quit handler: saves, once the start sequence has finished.</summary>
    protected virtual void OnQuit()
    {
        if (_isInitialized)
        {
            SaveGameToPrefs();
        }
    }

    /// <summary>Runs each step in order; a missing manager is reported once per run, a failing step is logged.</summary>
    protected void RunSteps(IEnumerable<RootStep> steps)
    {
        foreach (var step in steps)
        {
            if (!step.IsWired)
            {
                var line = step.Missing.Length == 0 || step.Missing == step.Name
                    ? step.Name + " is not wired in the scene; skipped."
                    : step.Missing + " is not wired in the scene; " + step.Name + " skipped.";
                if (_reportedMissing.Add(line))
                {
                    Log(line);
                }

                continue;
            }

            try
            {
                step.Run();
            }
            catch (Exception e)
            {
                LogError(step.Name + " failed: " + e.Message + ". Stacktrace: " + e.StackTrace);
            }
        }
    }

    private void CreateTextDownloader()
    {
        if (_networkManager!.TextDownloaderFactory is not { } factory)
        {
            Log("Network manager has no text downloader factory; nothing is downloaded.");
            return;
        }

        _textDownloader = factory.CreateTextDownloader(_logger);
    }

    private void InitUIManager()
    {
        if (_localization is null)
        {
            Log("UI manager needs the localization; skipped.");
            return;
        }

        _uiManager!.Init(_logger!, _localization);
    }

    // Video started → audio, the concrete start (with its placement) → analytics, video ended → audio.
    private void WireAdVideoEvents()
    {
        if (_audioManager is { } audio)
        {
            _adManager!.OnVideoStartedEvent += audio.OnAdVideoStarted;
        }

        if (_analyticsManager is { } analytics)
        {
            _adManager!.OnConcreteVideoStartedEvent += analytics.ShowAdEvent;
        }

        if (_audioManager is { } audioAtEnd)
        {
            _adManager!.OnVideoEndedEvent += audioAtEnd.OnAdVideoEnded;
        }
    }

    /// <summary>
    /// After a failed start-up load: puts the game back to a fresh one, so that nothing a failed load may
    /// have taken in is saved later. The base has nothing to reset.
    /// </summary>
    protected virtual void ResetAfterFailedLoad()
    {
    }

    private void StartNotifications()
    {
        if (_localization is null)
        {
            Log("Notification manager needs the localization; skipped.");
            return;
        }

        _notificationManager!.PostStartGame(_logger!, _localization);
    }

    private void LoadGameFromPrefs()
    {
        Log("Start Loading Game");
        if (Store.SetAsidePath is { } setAside)
        {
            // The whole store was unreadable: it lies beside the new one, and the game starts fresh.
            Log("The preferences store could not be read and is kept as " + setAside + ".");
            _saveNotice = SaveNotice.UnreadableKept;
        }

        _isLoadSuccess = _savingLogic!.TryLoadGameFromPrefs(LoadFromDictionary);
        if (!_isLoadSuccess)
        {
            ResetAfterFailedLoad();

            // The unreadable text is never overwritten: it is kept under a key of its own first, and only
            // when that copy is on disk may the new game be saved under "save".
            if (_savingLogic.KeepUnreadableSave() is { } key)
            {
                _isLoadSuccess = true;
                _saveNotice = SaveNotice.UnreadableKept;
                Log("Loading is failed. The unreadable save is kept under \"" + key + "\"; a new game starts and is saved.");
            }
            else
            {
                // The text stays where it is, untouched: the player is told it was kept all the same.
                _saveNotice = SaveNotice.UnreadableKept;
                Log("Loading is failed. Saving will be skipped. All next progress will be lost.");
            }
        }

        if (!Store.IsWritable)
        {
            Log("The preferences store is read-only: nothing of this run is saved.");
            _saveNotice = SaveNotice.SavingOff;
        }
    }

    /// <summary>Tells the player, once, what happened to the saved game at start.</summary>
    private void ShowSaveNotice()
    {
        switch (_saveNotice)
        {
            case SaveNotice.UnreadableKept:
                _uiManager!.ShowSaveUnreadableKept();
                break;
            case SaveNotice.SavingOff:
                _uiManager!.ShowSavingOff();
                break;
        }

        _saveNotice = SaveNotice.None;
    }

    private enum SaveNotice
    {
        None,
        UnreadableKept,
        SavingOff,
    }
}

/// <summary>One step of the root's lists: its name, whether its manager is wired, and what it does.</summary>
public readonly record struct RootStep(string Name, bool IsWired, Action Run)
{
    private static readonly Action Nothing = static () => { };

    /// <summary>What is missing when the step is skipped: its own manager, or the one it needs (empty when wired).</summary>
    public string Missing { get; init; } = IsWired ? "" : Name;

    /// <summary>A step of <paramref name="manager"/>; skipped (and reported) when the scene wired none.</summary>
    public static RootStep Of(string name, object? manager, Action run) => new(name, manager is not null, run);

    /// <summary>
    /// A step of <paramref name="manager"/> that also needs <paramref name="needed"/> (named
    /// <paramref name="neededName"/>); when either is missing the step is skipped and the missing one is named.
    /// </summary>
    public static RootStep Of(string name, object? manager, string neededName, object? needed, Action run) =>
        new(name, manager is not null && needed is not null, run) { Missing = manager is null ? name : needed is null ? neededName : "" };

    /// <summary>A step of the root itself, always run.</summary>
    public static RootStep Always(string name, Action run) => new(name, true, run);

    /// <summary>A step whose manager this build does not have yet.</summary>
    public static RootStep NotWired(string name) => new(name, false, Nothing);
}
