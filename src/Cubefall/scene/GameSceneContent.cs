using Cubefall.Engine;
using Nox.Game;
using Nox.Game.Analytics;
using Nox.Game.Localizing;
using Nox.Game.OurGames;

/// <summary>The game scene's objects, as <see cref="GameSceneContent.Build"/> made and wired them.</summary>
public sealed record GameScene(
    BoardScene Board,
    GameManager GameManager,
    GameAudioManager Audio,
    TermTableLocalization Localization,
    UiScene Ui,
    OnlineServices Online,
    AdsScene Ads,
    AnalyticsManager Analytics,
    ShootDragPanel TouchPanel,
    KeyAndPadControl Keys,
    OurGamesManager OurGames,
    ContrastTheme Contrast,
    PlayStatistics Statistics,
    SocialScene Social,
    MatchRecorder Recorder)
{
    public MainMenu MainMenu => Ui.MainMenu;

    /// <summary>What follows the input in use (touch, mouse, keys or gamepad).</summary>
    public InputKindTracker InputKind { get; init; } = null!;
}

/// <summary>
/// The whole game scene as far as it exists: the board, the managers, the localisation service over the
/// game's term table, the sounds, the interface, and the player's controls — the touch panel over the
/// whole screen beneath every button, and the keys and gamepad, which work while the game screen is
/// shown. Play stands still while the game screen is hidden or a window is up over it.
/// </summary>
public static class GameSceneContent
{
    /// <summary>The touch panel lies under every other pointer target (the interface's canvas included).</summary>
    public const int TOUCH_PANEL_SORT_ORDER = -1000;

    /// <summary>This game's name in the maker's cross-promotion catalog (its own entry is left out; the referrer names it).</summary>
    public const string GAME_NAME = "Cubefall";

    /// <param name="sounds">The game's sounds; made here when not given (tests pass sounds without music).</param>
    /// <remarks>The scene's host (store, audio, browser, clock) is set before this is called.</remarks>
    public static GameScene Build(Scene scene, GameSounds? sounds = null) =>
        Build<GameAudioManager>(scene, sounds);

    /// <summary>The same with an audio manager of a derived class (tests count what it plays).</summary>
    public static GameScene Build<TAudio>(Scene scene, GameSounds? sounds = null)
        where TAudio : GameAudioManager, new()
    {
        var package = GameTerms.CreatePackage();
        var localization = scene.CreateObject("Localization", active: false).AddComponent<TermTableLocalization>();
        localization.SetPackage(package);
        localization.SceneObject.SetActive(true);

        var audio = AudioSceneContent.Build<TAudio>(scene, sounds ?? GameSounds.Create());

        var managerObj = scene.CreateObject("GameManager", active: false);
        var gameManager = managerObj.AddComponent<GameManager>();
        gameManager.SetGameConfig(managerObj.AddComponent<GameConfig>());

        var ourGames = scene.CreateObject("OurGamesManager").AddComponent<OurGamesManager>();
        ourGames.Setup(OurGamesManager.DEFAULT_ROOT_URL, GAME_NAME);

        var statistics = managerObj.AddComponent<PlayStatistics>();
        var board = BoardSceneContent.Build(scene);

        // Every match is recorded into the data folder's replays/.
        var recorder = scene.CreateObject("MatchRecorder").AddComponent<MatchRecorder>();
        recorder.Init(board.Movement, board.Spawner, new ReplayStore(scene.Host.Files, Path.Combine(scene.Host.DataFolder, "replays")));
        gameManager.SetMatchRecorder(recorder);

        // With online game services, matches are played on the server's seeds and their replays sent there.
        if (scene.Host.OnlineServices is { } onlineServices)
        {
            scene.CreateObject("OnlineMatches").AddComponent<OnlineMatches>().Init(onlineServices, board.Movement, recorder, scene.Host.OnlinePlayerName);
        }
        var ui = UiSceneContent.Build(scene, package);
        var social = SocialSceneContent.Build(scene, ui, package);
        gameManager.SetSocial(social.CloudManager, social.NativeSocial);
        ui.MainMenu.SetCloudManager(social.CloudManager);
        var online = OnlineServicesSceneContent.Build(scene);
        ui.SettingsWindow.SetGdprManager(online.Gdpr);
        var ads = AdManagerSceneContent.Build(scene, ui);
        var analytics = AnalyticsSceneContent.Build(scene);

        // The root starts the managers when the scene starts, so every one of them exists by then.
        gameManager.SetServices(new GameServices
        {
            AdManager = ads.Manager,
            AnalyticsManager = analytics,
            MainThreadExecutor = ads.Executor,
            AudioManager = audio,
            Localization = localization,
            UIManager = ui.UIManager,
            NetworkManager = online.Network,
            TimeManager = online.Time,
            GdprManager = online.Gdpr,
            RemoteConfiguration = online.RemoteConfiguration,
            OurGamesManager = ourGames,
            NotificationManager = social.Notifications,
        });
        managerObj.SetActive(true);

        var panelObj = scene.CreateObject("ShootDragPanel", active: false);
        var panel = panelObj.AddComponent<ShootDragPanel>();
        panel.Init(speed: -8f, relativeYToShoot: 0.1f, dragThreshold: 0.01f, dragMoveXThresholdY: 0.01f, soundDelay: 0.1f);
        panel.SortOrder = TOUCH_PANEL_SORT_ORDER;
        panelObj.SetActive(true);

        // The board is seen from +z with x growing to the left, so Left on screen is toward larger x and
        // the loop's right turn looks counter-clockwise (the on-screen turn buttons are wired the same way).
        // The keys hang under the game screen, so they move the group only while it is shown.
        var keys = scene.CreateObject("KeyAndPadControl", ui.GameScreen.Transform).AddComponent<KeyAndPadControl>();
        keys.Init(screenLeftStep: 1, viewMirrorsTurns: true);
        keys.SetBoard(board.Movement, audio);
        keys.SetRepeat(delaySeconds: 0.18f, ratePerSecond: 15f);

        // Play stands still while the game screen is hidden or a window is up over it.
        board.Movement.SetFreezeSource(ui.MainMenu);

        // The game's own shared parts go to each object that reads them.
        statistics.Init(gameManager, board.Movement, board.Controller, ui.MainMenu);
        gameManager.SetStatistics(statistics);
        board.Movement.SetStatistics(statistics);
        ui.MainMenu.SetStatistics(statistics);
        ui.StatisticsWindow.SetStatistics(statistics, gameManager);
        board.Warning.SetAlarm(audio, ui.GameScreen.SceneObject);

        var inputKind = scene.CreateObject("InputKindTracker").AddComponent<InputKindTracker>();
        ui.HowToPlayWindow.SetInputKindTracker(inputKind);
        ui.Controls.GameKeyHints.SetInputKindTracker(inputKind);

        var contrastObj = scene.CreateObject("ContrastTheme", active: false);
        var contrast = contrastObj.AddComponent<ContrastTheme>();
        contrast.Init(ui.Canvas.Transform, board.Controller);
        ui.SettingsWindow.SetContrastTheme(contrast);
        ui.GameOverWindow.SetContrastTheme(contrast);
        ui.ReplayViewer.SetContrastTheme(contrast);
        ui.MainMenu.SetRecorder(recorder);
        ui.MenuScreen.SetContrastTheme(contrast);
        ui.Controls.GameNextGroup.SetContrastTheme(contrast);
        ui.Controls.GameNextGroup.SetSpawner(board.Spawner);
        contrastObj.SetActive(true);

        return new GameScene(board, gameManager, audio, localization, ui, online, ads, analytics, panel, keys, ourGames, contrast, statistics, social, recorder) { InputKind = inputKind };
    }
}
