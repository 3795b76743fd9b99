using Cubefall.Engine;
using Nox.Game.UI;

/// <summary>The controls of the interface, as <see cref="UiSceneContent.Build"/> made them (tests press them). Each
/// screen's and window's builder declares its own part.</summary>
public sealed partial class UiControls;

/// <summary>The interface's scene objects, as <see cref="UiSceneContent.Build"/> made and wired them.</summary>
public sealed record UiScene(
    UICanvas Canvas,
    MainMenu MainMenu,
    MainMenuScreen MenuScreen,
    GameScreen GameScreen,
    PauseWindow PauseWindow,
    RestartConfirmWindow RestartWindow,
    GameOverWindow GameOverWindow,
    SettingsWindow SettingsWindow,
    RateGameWindow RateWindow,
    OurGamesWindow OurGamesWindow,
    StatisticsWindow StatisticsWindow,
    HowToPlayWindow HowToPlayWindow,
    ReplayViewerWindow ReplayViewer,
    Toast Toast,
    AdBanner AdBanner,
    AdOverlay AdOverlay,
    GameUIManager UIManager,
    UiControls Controls)
{
    /// <summary>The game screen's opener of the how-to-play before the first game.</summary>
    public FirstGameGuide FirstGameGuide => GameScreen.SceneObject.GetComponent<FirstGameGuide>()!;
}

/// <summary>
/// The interface's part of the game scene: the one place that creates the canvas, the two screens, the
/// windows and the toast, sets their look and wires them to each other, as a scene file would. Screens
/// and windows cover the whole screen; their contents sit in safe-area panels. The game screen has no
/// full-screen graphic, so touches between its controls reach the touch panel beneath.
/// </summary>
public static class UiSceneContent
{
    public static UiScene Build(Scene scene, LocalizationPackage package)
    {
        var ui = new UiBuilder(scene, package);
        var controls = new UiControls();

        var canvasObj = scene.CreateObject("Canvas", active: false);
        canvasObj.AddComponent<RectTransform>();
        var canvas = canvasObj.AddComponent<UICanvas>();
        canvasObj.AddComponent<WindowRegistry>();
        var mainMenu = canvasObj.AddComponent<MainMenu>();
        var navigator = canvasObj.AddComponent<UINavigator>();

        var menuScreen = MainMenuSceneContent.Build(ui, canvasObj.Transform, mainMenu, controls);
        var gameScreen = GameScreenSceneContent.Build(ui, canvasObj.Transform, mainMenu, controls);
        var pause = PauseWindowSceneContent.Build(ui, canvasObj.Transform, mainMenu, controls);
        var restart = RestartConfirmWindowSceneContent.Build(ui, canvasObj.Transform, mainMenu, controls);
        var gameOver = GameOverWindowSceneContent.Build(ui, canvasObj.Transform, mainMenu, controls);
        var settings = SettingsWindowSceneContent.Build(ui, canvasObj.Transform, controls);
        var rate = RateGameWindowSceneContent.Build(ui, canvasObj.Transform, controls);
        var ourGames = OurGamesWindowSceneContent.Build(ui, canvasObj.Transform, controls);
        var statistics = StatisticsWindowSceneContent.Build(ui, canvasObj.Transform, controls);
        var howToPlay = HowToPlayWindowSceneContent.Build(ui, canvasObj.Transform, controls);
        var replayViewer = ReplayViewerSceneContent.Build(ui, canvasObj.Transform, controls);
        var toast = ToastSceneContent.Build(ui, canvasObj.Transform);
        var adBanner = AdsSceneContent.BuildBanner(ui, canvasObj.Transform, canvas);
        var adOverlay = AdsSceneContent.BuildOverlay(ui, canvasObj.Transform, controls);
        mainMenu.Setup(menuScreen, gameScreen, pause, settings, ourGames, restart, gameOver, rate);
        mainMenu.SetStatisticsWindow(statistics);
        mainMenu.SetHowToPlayWindow(howToPlay);
        mainMenu.SetReplayViewer(replayViewer);

        // During play the arrows belong to the board; the focus moves only in the menu and in windows.
        navigator.Suspended = () => gameScreen.SceneObject.ActiveInHierarchy && !mainMenu.IsAnyWindowUp;

        var managerObj = scene.CreateObject("UIManager", active: false);
        var screens = managerObj.AddComponent<ScreenController>();
        var popups = managerObj.AddComponent<PopupController>();
        var manager = managerObj.AddComponent<GameUIManager>();
        manager.SetControllers(screens, popups);
        managerObj.SetActive(true);

        canvasObj.SetActive(true);
        return new UiScene(canvas, mainMenu, menuScreen, gameScreen, pause, restart, gameOver, settings, rate, ourGames, statistics, howToPlay, replayViewer, toast, adBanner, adOverlay, manager, controls);
    }
}
