using Cubefall.Engine;

/// <summary>
/// The hub of the game's interface: it holds the two screens and every window and offers the navigation
/// the rest of the game calls. From the game manager's post-start step on, exactly one screen is active.
/// It also says when play stands still: while the game screen is not shown, or while any window of its
/// canvas (<see cref="WindowRegistry"/>) is up (open or still closing) or was up at the end of the
/// previous frame, so a key that closed a window does not reach the board in the same frame.
/// </summary>
public class MainMenu : Component, IBoardFreezeSource
{
    private MainMenuScreen? _maneMenuScreen;
    private GameScreen? _gameScreen;
    private PauseWindow? _pauseWindow;
    private SettingsWindow? _settingsWindow;
    private OurGamesWindow? _ourGamesWindow;
    private RestartConfirmWindow? _restartConfirmWindow;
    private GameOverWindow? _gameOverWindow;
    private RateGameWindow? _rateGameWindow;
    private CloudManager? _cloudManager;
    private bool _windowUpLastFrame;
    private WindowRegistry? _windows;
    private StatisticsWindow? _statisticsWindow;
    private HowToPlayWindow? _howToPlayWindow;
    private ReplayViewerWindow? _replayViewer;
    private MatchRecorder? _recorder;
    private PlayStatistics? _statistics;

    private static MainMenu? _instance;

    /// <summary>The hub created last.</summary>
    public static MainMenu? Instance => _instance;

    public MainMenuScreen? MainMenuScreen => _maneMenuScreen;

    public GameScreen? GameScreen => _gameScreen;

    public PauseWindow? PauseWindow => _pauseWindow;

    public SettingsWindow? SettingsWindow => _settingsWindow;

    public RestartConfirmWindow? RestartConfirmWindow => _restartConfirmWindow;

    public GameOverWindow? GameOverWindow => _gameOverWindow;

    public RateGameWindow? RateGameWindow => _rateGameWindow;

    /// <summary>Whether any window is up now (open, or closing with its hide animation) or was at the end of the previous frame.</summary>
    public bool IsAnyWindowUp => _windowUpLastFrame || AnyWindowActive();

    /// <summary>Play stands still while the game screen is hidden, a window is up, or a full-screen ad covers the game.</summary>
    public bool IsBoardFrozen => _gameScreen is null || !_gameScreen.SceneObject.ActiveInHierarchy || IsAnyWindowUp || Scene.Input.IsCoveredByPlatform;

    public OurGamesWindow? OurGamesWindow => _ourGamesWindow;

    /// <summary>Scene setting, before the hub wakes: the screens and the windows.</summary>
    public void Setup(
        MainMenuScreen mainMenuScreen,
        GameScreen gameScreen,
        PauseWindow pauseWindow,
        SettingsWindow settingsWindow,
        OurGamesWindow? ourGamesWindow,
        RestartConfirmWindow restartConfirmWindow,
        GameOverWindow gameOverWindow,
        RateGameWindow rateGameWindow)
    {
        _maneMenuScreen = mainMenuScreen;
        _gameScreen = gameScreen;
        _pauseWindow = pauseWindow;
        _settingsWindow = settingsWindow;
        _ourGamesWindow = ourGamesWindow;
        _restartConfirmWindow = restartConfirmWindow;
        _gameOverWindow = gameOverWindow;
        _rateGameWindow = rateGameWindow;
    }

    /// <summary>Scene setting, before the hub wakes: the statistics window.</summary>
    public void SetStatisticsWindow(StatisticsWindow statisticsWindow) => _statisticsWindow = statisticsWindow;

    public StatisticsWindow? StatisticsWindow => _statisticsWindow;

    public void ShowStatisticsWindow() => _statisticsWindow?.Show();

    /// <summary>Scene setting, before the hub wakes: the how-to-play window.</summary>
    public void SetHowToPlayWindow(HowToPlayWindow howToPlayWindow) => _howToPlayWindow = howToPlayWindow;

    public HowToPlayWindow? HowToPlayWindow => _howToPlayWindow;

    public void ShowHowToPlayWindow() => _howToPlayWindow?.Show();

    /// <summary>Scene setting: the replay viewer.</summary>
    public void SetReplayViewer(ReplayViewerWindow viewer) => _replayViewer = viewer;

    /// <summary>Scene wiring: what records the matches and where their replays are.</summary>
    public void SetRecorder(MatchRecorder recorder) => _recorder = recorder;

    public ReplayViewerWindow? ReplayViewer => _replayViewer;

    /// <summary>The kept replays (none before the first match is recorded).</summary>
    public IReadOnlyList<ReplayEntry> Replays => _recorder?.Store?.Entries ?? [];

    /// <summary>Opens the replay viewer on a replay file.</summary>
    public void ShowReplay(string path)
    {
        if (_replayViewer is not null && path.Length > 0)
        {
            _replayViewer.Open(path, _recorder?.Store);
        }
    }

    /// <summary>Opens the viewer on the match that was recorded last (the one that has just ended, from the game-over card).</summary>
    public void ShowLastMatchReplay()
    {
        ShowReplay(_recorder?.CurrentPath ?? "");
        _replayViewer?.OpenedOver(_gameOverWindow);
    }

    /// <summary>Opens the viewer on the best kept matches, best first (the viewer steps through the ten).</summary>
    public void ShowBestReplay()
    {
        if (_recorder?.Store is { } store)
        {
            _replayViewer?.OpenList(store.Best(), 0, store);
            _replayViewer?.OpenedOver(_statisticsWindow);
        }
    }

    /// <summary>Opens the viewer on the last kept matches, newest first (the viewer steps through the ten).</summary>
    public void ShowNewestReplay()
    {
        if (_recorder?.Store is { } store)
        {
            _replayViewer?.OpenList(store.Last(), 0, store);
            _replayViewer?.OpenedOver(_statisticsWindow);
        }
    }

    /// <summary>Wiring of the cloud-save policy, which opens the leaderboard (or signs in first).</summary>
    public void SetCloudManager(CloudManager? cloudManager) => _cloudManager = cloudManager;

    /// <summary>Scene wiring: the record whose last match the game-over window sums up.</summary>
    public void SetStatistics(PlayStatistics statistics) => _statistics = statistics;

    /// <summary>Back to the running match: the game screen instead of the menu.</summary>
    public virtual void ContinueGame() => SwitchToGameScreen();

    /// <summary>A new match on the game screen.</summary>
    public void RestartGame()
    {
        Required.Of(GameManager.Instance, nameof(MainMenu))?.RestartGame();
        SwitchToGameScreen();
    }

    public virtual void ShowMainMenuScreen()
    {
        _gameScreen?.SceneObject.SetActive(false);
        _maneMenuScreen?.Show();
    }

    public void ShowRestartWindow() => _restartConfirmWindow?.Show();

    public void ShowPauseWindow() => _pauseWindow?.Show();

    public void ShowSettingsWindow() => _settingsWindow?.Show();

    public void ShowOurGamesWindow() => _ourGamesWindow?.Show();

    /// <summary>The settings window in consent mode.</summary>
    public void ShowSettingsWindowAsGdpr()
    {
        _settingsWindow?.Show();
        _settingsWindow?.SetAsGdpr();
    }

    /// <summary>The game-over window with the match's score.</summary>
    public virtual void ShowGameOverWindow()
    {
        _gameOverWindow?.Show();
        var manager = Required.Of(GameManager.Instance, nameof(MainMenu));
        _gameOverWindow?.SetRating(manager?.Score ?? 0);
        _gameOverWindow?.ShowSummary(Required.Of(_statistics, nameof(MainMenu))?.LastMatch
            ?? new MatchSummary(manager?.Score ?? 0, manager?.BestScore ?? 0, false, PlayStatistics.HighestTypeOn(Required.Of(SceneCubesController.Instance, nameof(MainMenu)))));
    }

    /// <summary>The rate window, its close button held back for the configured delay.</summary>
    public virtual void ShowRateGameWindow()
    {
        _rateGameWindow?.Show();
        _rateGameWindow?.PrepareCloseButton();
    }

    /// <summary>The leaderboard (or sign-in when the player is not signed in).</summary>
    public void OpenLeaderBoards()
    {
        if (_cloudManager is null)
        {
            ConsoleLog.LogError("[" + GetType().Name + "]. No cloud manager is wired in the scene.", this);
            return;
        }

        _cloudManager.ShowLeaderboard();
    }

    protected override void Awake()
    {
        Singleton.ClaimLast(ref _instance, this);
        _maneMenuScreen?.SceneObject.SetActive(false);
        _gameScreen?.SceneObject.SetActive(false);
        _pauseWindow?.Hide();
        _settingsWindow?.Hide();
        _ourGamesWindow?.Hide();
        _restartConfirmWindow?.Hide();
        _gameOverWindow?.Hide();
        _rateGameWindow?.Hide();
        _statisticsWindow?.Hide();
        _howToPlayWindow?.Hide();
        _replayViewer?.Hide();
    }

    protected override void LateUpdate() => _windowUpLastFrame = AnyWindowActive();

    protected override void OnDestroy()
    {
        Singleton.Release(ref _instance, this);
    }

    // Every window under the canvas counts, the game services' leaderboard and achievements too.
    private bool AnyWindowActive() => (_windows ??= WindowRegistry.Of(SceneObject))?.IsAnyUp ?? false;

    private void SwitchToGameScreen()
    {
        _maneMenuScreen?.SceneObject.SetActive(false);
        _gameScreen?.SceneObject.SetActive(true);
    }
}
