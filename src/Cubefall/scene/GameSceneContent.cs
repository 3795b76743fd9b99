using Cubefall.Engine;

/// <summary>The game scene's objects, as <see cref="GameSceneContent.Build"/> made and wired them.</summary>
public sealed record GameScene(
    BoardScene Board,
    GameManager GameManager,
    GameAudioManager Audio,
    MainMenu MainMenu,
    ShootDragPanel TouchPanel,
    KeyboardControl Keyboard);

/// <summary>
/// The whole game scene as far as it exists: the board, the managers the board calls, and the player's
/// controls — the touch panel over the whole screen beneath every button, and the keys.
/// </summary>
public static class GameSceneContent
{
    /// <summary>The touch panel lies under every other pointer target (buttons start at 0).</summary>
    public const int TOUCH_PANEL_SORT_ORDER = -1000;

    public static GameScene Build(Scene scene)
    {
        var gameManager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        var audio = scene.CreateObject("GameAudioManager").AddComponent<GameAudioManager>();
        var mainMenu = scene.CreateObject("MainMenu").AddComponent<MainMenu>();
        var board = BoardSceneContent.Build(scene);

        var panelObj = scene.CreateObject("ShootDragPanel", active: false);
        var panel = panelObj.AddComponent<ShootDragPanel>();
        panel.Init(speed: -8f, relativeYToShoot: 0.1f, dragThreshold: 0.01f, dragMoveXThresholdY: 0.01f, soundDelay: 0.1f);
        panel.SortOrder = TOUCH_PANEL_SORT_ORDER;
        panelObj.SetActive(true);

        // The board is seen from +z with x growing to the left, so Left on screen is toward larger x.
        var keyboard = scene.CreateObject("KeyboardControl").AddComponent<KeyboardControl>();
        keyboard.Init(screenLeftStep: 1);

        return new GameScene(board, gameManager, audio, mainMenu, panel, keyboard);
    }
}
