using System.Numerics;
using Cubefall.Engine;
using Nox.Game.UI;

/// <summary>The controls of the interface, as <see cref="UiSceneContent.Build"/> made them (tests press them).</summary>
public sealed class UiControls
{
    public UIButton MenuSettings { get; internal set; } = null!;
    public UIButton MenuPlay { get; internal set; } = null!;
    public UIButton MenuRestart { get; internal set; } = null!;
    public UIButton MenuLeaderboard { get; internal set; } = null!;
    public UIButton MenuMoreGames { get; internal set; } = null!;
    public UIText MenuScore { get; internal set; } = null!;
    public UIText MenuBest { get; internal set; } = null!;

    public UIButton GamePause { get; internal set; } = null!;
    public UIButton GameTurnLeft { get; internal set; } = null!;
    public UIButton GameDrop { get; internal set; } = null!;
    public UIButton GameTurnRight { get; internal set; } = null!;
    public UIText GameScore { get; internal set; } = null!;

    public UIButton PauseOutside { get; internal set; } = null!;
    public UIButton PauseContinue { get; internal set; } = null!;
    public UIButton PauseSettings { get; internal set; } = null!;
    public UIButton PauseMainMenu { get; internal set; } = null!;

    public UIButton RestartOutside { get; internal set; } = null!;
    public UIButton RestartCancel { get; internal set; } = null!;
    public UIButton RestartConfirm { get; internal set; } = null!;

    public UIButton GameOverOutside { get; internal set; } = null!;
    public UIButton GameOverLeaderboard { get; internal set; } = null!;
    public UIButton GameOverOk { get; internal set; } = null!;
    public UIText GameOverScore { get; internal set; } = null!;

    public UIButton SettingsOutside { get; internal set; } = null!;
    public UIButton SettingsClose { get; internal set; } = null!;
    public UIButton SettingsPrivacyPolicy { get; internal set; } = null!;
    public UIButton SettingsTermsOfUse { get; internal set; } = null!;
    public UIButton SettingsApply { get; internal set; } = null!;
    public UIDropdown SettingsLanguage { get; internal set; } = null!;
    public UIButton SettingsMusic { get; internal set; } = null!;
    public UIButton SettingsSound { get; internal set; } = null!;
    public SceneObject SettingsMusicMark { get; internal set; } = null!;
    public SceneObject SettingsSoundMark { get; internal set; } = null!;
    public SceneObject SettingsConsentCard { get; internal set; } = null!;

    public UIButton RateRate { get; internal set; } = null!;
    public UIButton RateClose { get; internal set; } = null!;
}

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
    Toast Toast,
    GameUIManager UIManager,
    UiControls Controls);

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
        var mainMenu = canvasObj.AddComponent<MainMenu>();

        var menuScreen = BuildMenuScreen(ui, canvasObj.Transform, mainMenu, controls);
        var gameScreen = BuildGameScreen(ui, canvasObj.Transform, mainMenu, controls);
        var pause = BuildPauseWindow(ui, canvasObj.Transform, mainMenu, controls);
        var restart = BuildRestartWindow(ui, canvasObj.Transform, mainMenu, controls);
        var gameOver = BuildGameOverWindow(ui, canvasObj.Transform, mainMenu, controls);
        var settings = BuildSettingsWindow(ui, canvasObj.Transform, controls);
        var rate = BuildRateWindow(ui, canvasObj.Transform, controls);
        var toast = BuildToast(ui, canvasObj.Transform);
        mainMenu.Setup(menuScreen, gameScreen, pause, settings, null, restart, gameOver, rate);

        var managerObj = scene.CreateObject("UIManager", active: false);
        var screens = managerObj.AddComponent<ScreenController>();
        var popups = managerObj.AddComponent<PopupController>();
        var manager = managerObj.AddComponent<GameUIManager>();
        manager.SetControllers(screens, popups);
        managerObj.SetActive(true);

        canvasObj.SetActive(true);
        return new UiScene(canvas, mainMenu, menuScreen, gameScreen, pause, restart, gameOver, settings, rate, toast, manager, controls);
    }

    /// <summary>A full-screen node holding a safe-area panel; returns the panel.</summary>
    private static RectTransform SafeContent(UiBuilder ui, RectTransform screen)
    {
        var content = ui.Node(screen.SceneObject.Name + " SafeArea", screen.Transform);
        content.SceneObject.AddComponent<SafeArea>();
        return content;
    }

    private static MainMenuScreen BuildMenuScreen(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        var root = ui.Node("MainMenuScreen", canvas);
        ui.Image(root, UiTheme.Backdrop);
        var content = SafeContent(ui, root);
        var t = content.Transform;

        // The game's name over four tiles in the cubes' first colours.
        string[] tiles = ["2", "4", "8", "16"];
        for (var i = 0; i < tiles.Length; i++)
        {
            var material = CubePalette.Materials[i];
            var tile = ui.Node("Tile " + tiles[i], t, UiBuilder.Center, UiLayout.MenuTiles + new Vector2((i - 1.5f) * 78f, 0f), new Vector2(66f, 66f));
            ui.Image(tile, material.Color, ImageShape.RoundedRectangle, 12f).RaycastTarget = false;
            ui.Text(ui.Node("Number", tile.Transform), tiles[i], 30f, material.TextColor, bold: true);
        }

        ui.Text(ui.Node("Title", t, UiBuilder.Center, UiLayout.MenuTitle, new Vector2(480f, 90f)), "Cubefall", 68f, UiTheme.Text, bold: true);

        var card = ui.Panel("ScoreCard", t, UiLayout.MenuScoreCard, new Vector2(420f, 140f), UiTheme.Card);
        card.SceneObject.GetComponent<UIImage>()!.RaycastTarget = false;
        ui.Label(ui.Node("ScoreLabel", card.Transform, UiBuilder.Center, new Vector2(-105f, 36f), new Vector2(190f, 30f)), TermKeys.Menu.SCORE, 22f, UiTheme.DimText);
        c.MenuScore = ui.Text(ui.Node("Score", card.Transform, UiBuilder.Center, new Vector2(-105f, -16f), new Vector2(190f, 64f)), "0", 48f, UiTheme.Text, bold: true);
        ui.Image(ui.Node("Divider", card.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(2f, 96f)), UiTheme.PanelOutline).RaycastTarget = false;
        ui.Label(ui.Node("BestLabel", card.Transform, UiBuilder.Center, new Vector2(105f, 36f), new Vector2(190f, 30f)), TermKeys.Menu.BEST, 22f, UiTheme.DimText);
        c.MenuBest = ui.Text(ui.Node("Best", card.Transform, UiBuilder.Center, new Vector2(105f, -16f), new Vector2(190f, 64f)), "0", 48f, UiTheme.Gold, bold: true);

        c.MenuPlay = ui.Button("Play", t, UiBuilder.Center, UiLayout.MenuPlay, new Vector2(380f, 96f), ButtonStyle.Primary, TermKeys.Menu.PLAY, textSize: 40f);
        c.MenuRestart = ui.Button("Restart", t, UiBuilder.Center, UiLayout.MenuRestart, new Vector2(380f, 72f), ButtonStyle.Secondary, TermKeys.Menu.RESTART);
        c.MenuLeaderboard = ui.Button("Leaderboard", t, UiBuilder.Center, UiLayout.MenuLeaderboard, new Vector2(380f, 72f), ButtonStyle.Secondary, TermKeys.Menu.LEADERBOARD, UiIcons.PodiumIcon);
        c.MenuMoreGames = ui.Button("MoreGames", t, UiBuilder.Center, UiLayout.MenuMoreGames, new Vector2(380f, 72f), ButtonStyle.Secondary, TermKeys.Menu.MORE_GAMES);
        c.MenuSettings = ui.Button("Settings", t, UiBuilder.TopRight, UiLayout.MenuSettingsOffset, new Vector2(UiLayout.CORNER_BUTTON), ButtonStyle.Secondary, null, UiIcons.GearIcon);

        var screen = root.SceneObject.AddComponent<MainMenuScreen>();
        screen.Setup(mainMenu, c.MenuSettings, c.MenuPlay, c.MenuRestart, c.MenuLeaderboard, c.MenuMoreGames, c.MenuScore, c.MenuBest);
        return screen;
    }

    private static GameScreen BuildGameScreen(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        var root = ui.Node("GameScreen", canvas);
        var content = SafeContent(ui, root);
        var t = content.Transform;

        var top = ui.Node("TopStrip", t);
        top.AnchorMin = new Vector2(0f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, UiLayout.TOP_STRIP);
        top.AnchoredPosition = Vector2.Zero;
        ui.Image(top, UiTheme.HudStrip).RaycastTarget = false;
        ui.Label(ui.Node("ScoreLabel", top.Transform, UiBuilder.Top, new Vector2(0f, -8f), new Vector2(300f, 26f)), TermKeys.Game.SCORE, 20f, UiTheme.DimText);
        c.GameScore = ui.Text(ui.Node("Score", top.Transform, UiBuilder.Top, new Vector2(0f, -32f), new Vector2(300f, 48f)), "0", 40f, UiTheme.Text, bold: true);
        c.GamePause = ui.Button("Pause", t, UiBuilder.TopRight, UiLayout.GamePauseOffset, new Vector2(UiLayout.CORNER_BUTTON), ButtonStyle.Secondary, null, UiIcons.PauseIcon);

        var bottom = ui.Node("BottomStrip", t);
        bottom.AnchorMax = new Vector2(1f, 0f);
        bottom.Pivot = new Vector2(0.5f, 0f);
        bottom.SizeDelta = new Vector2(0f, UiLayout.BOTTOM_STRIP);
        bottom.AnchoredPosition = Vector2.Zero;
        ui.Image(bottom, UiTheme.HudStrip).RaycastTarget = false;
        var size = new Vector2(150f, 84f);
        c.GameTurnLeft = ui.Button("TurnLeft", bottom.Transform, UiBuilder.Bottom, UiLayout.TurnLeft - new Vector2(0f, 42f), size, ButtonStyle.Secondary,
            TermKeys.Game.ROTATE_LEFT, UiIcons.TurnLeftIcon, UiTheme.SMALL_SIZE, iconAbove: true);
        c.GameDrop = ui.Button("Drop", bottom.Transform, UiBuilder.Bottom, UiLayout.Drop - new Vector2(0f, 42f), new Vector2(180f, 84f), ButtonStyle.Primary,
            TermKeys.Game.DROP, UiIcons.DropIcon, UiTheme.SMALL_SIZE, iconAbove: true);
        c.GameTurnRight = ui.Button("TurnRight", bottom.Transform, UiBuilder.Bottom, UiLayout.TurnRight - new Vector2(0f, 42f), size, ButtonStyle.Secondary,
            TermKeys.Game.ROTATE_RIGHT, UiIcons.TurnRightIcon, UiTheme.SMALL_SIZE, iconAbove: true);
        foreach (var button in new[] { c.GameTurnLeft, c.GameDrop, c.GameTurnRight })
        {
            button.Transform.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        }

        var screen = root.SceneObject.AddComponent<GameScreen>();
        screen.Setup(mainMenu, c.GameScore, c.GamePause);
        // The board is seen mirrored (x grows to the left), so the loop's right turn is a counter-clockwise
        // turn on screen: the button that shows a left turn asks for the loop's right turn, and back.
        c.GameTurnLeft.OnClick.AddListener(screen.RotateRight);
        c.GameDrop.OnClick.AddListener(screen.Shoot);
        c.GameTurnRight.OnClick.AddListener(screen.RotateLeft);
        return screen;
    }

    /// <summary>
    /// A window's frame: the full-screen root with the group and controller, the shade behind the panel
    /// (the outside area, a button when <paramref name="outsideCloses"/>), and the animated content node.
    /// </summary>
    private static (RectTransform Root, RectTransform Content, UIButton? Outside) WindowFrame<T>(UiBuilder ui, Transform canvas, string name, bool outsideCloses)
        where T : BaseWindow, new()
    {
        var root = ui.Node(name, canvas);
        root.SceneObject.AddComponent<CanvasGroup>();
        var shade = ui.Node("Outside", root.Transform);
        ui.Image(shade, UiTheme.Shade);
        UIButton? outside = null;
        if (outsideCloses)
        {
            outside = shade.SceneObject.AddComponent<UIButton>();
            outside.Colors = UiTheme.FlatTints;
            outside.PressedScale = 1f;
        }

        var safe = SafeContent(ui, root);
        var content = ui.Node("Content", safe.Transform);
        var animator = root.SceneObject.AddComponent<AnimationController>();
        animator.AddState(BaseWindow.IDLE_TRIGGER, null)
            .AddState(BaseWindow.SHOW_TRIGGER, UiTheme.WindowShow)
            .AddState(BaseWindow.HIDE_TRIGGER, UiTheme.WindowHide)
            .AddTrigger(BaseWindow.IDLE_TRIGGER, BaseWindow.IDLE_TRIGGER)
            .AddTrigger(BaseWindow.SHOW_TRIGGER, BaseWindow.SHOW_TRIGGER)
            .AddTrigger(BaseWindow.HIDE_TRIGGER, BaseWindow.HIDE_TRIGGER);
        animator.ScaleTarget = content.Transform;
        animator.Enabled = false;
        var window = root.SceneObject.AddComponent<T>();
        window.SetAnimation(animator, UiTheme.WindowShow, UiTheme.WindowHide);
        return (root, content, outside);
    }

    private static RectTransform Title(UiBuilder ui, RectTransform panel, string term, float size = UiTheme.TITLE_SIZE) =>
        ui.Label(ui.Node("Title", panel.Transform, UiBuilder.Top, new Vector2(0f, -24f), new Vector2(UiTheme.PANEL_WIDTH - 48f, 52f)), term, size, UiTheme.Text, bold: true).RectTransform;

    private static PauseWindow BuildPauseWindow(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        var (root, content, outside) = WindowFrame<PauseWindow>(ui, canvas, "PauseWindow", outsideCloses: true);
        var panel = ui.Panel("Panel", content.Transform, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, 430f));
        Title(ui, panel, TermKeys.Pause.TITLE);
        c.PauseOutside = outside!;
        c.PauseContinue = ui.Button("Continue", content.Transform, UiBuilder.Center, UiLayout.PauseContinue, new Vector2(360f, 80f), ButtonStyle.Primary, TermKeys.Pause.CONTINUE);
        c.PauseSettings = ui.Button("Settings", content.Transform, UiBuilder.Center, UiLayout.PauseSettings, new Vector2(360f, 72f), ButtonStyle.Secondary, TermKeys.Pause.SETTINGS, UiIcons.GearIcon);
        c.PauseMainMenu = ui.Button("MainMenu", content.Transform, UiBuilder.Center, UiLayout.PauseMainMenu, new Vector2(360f, 72f), ButtonStyle.Secondary, TermKeys.Pause.MAIN_MENU);
        var window = root.SceneObject.GetComponent<PauseWindow>()!;
        window.Setup(mainMenu, c.PauseOutside, c.PauseContinue, c.PauseSettings, c.PauseMainMenu);
        return window;
    }

    private static RestartConfirmWindow BuildRestartWindow(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        var (root, content, outside) = WindowFrame<RestartConfirmWindow>(ui, canvas, "RestartConfirmWindow", outsideCloses: true);
        var panel = ui.Panel("Panel", content.Transform, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, 330f));
        Title(ui, panel, TermKeys.Restart.TITLE);
        ui.Label(ui.Node("Message", content.Transform, UiBuilder.Center, new Vector2(0f, 25f), new Vector2(380f, 90f)),
            TermKeys.Restart.MESSAGE, UiTheme.BODY_SIZE, UiTheme.DimText, overflow: TextOverflow.Wrap);
        c.RestartOutside = outside!;
        c.RestartCancel = ui.Button("Cancel", content.Transform, UiBuilder.Center, UiLayout.RestartCancel, new Vector2(170f, 72f), ButtonStyle.Secondary, TermKeys.Restart.CANCEL);
        c.RestartConfirm = ui.Button("Confirm", content.Transform, UiBuilder.Center, UiLayout.RestartConfirm, new Vector2(170f, 72f), ButtonStyle.Primary, TermKeys.Restart.CONFIRM);
        var window = root.SceneObject.GetComponent<RestartConfirmWindow>()!;
        window.Setup(mainMenu, c.RestartOutside, c.RestartCancel, c.RestartConfirm);
        return window;
    }

    private static GameOverWindow BuildGameOverWindow(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        var (root, content, outside) = WindowFrame<GameOverWindow>(ui, canvas, "GameOverWindow", outsideCloses: true);
        var panel = ui.Panel("Panel", content.Transform, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, 450f));
        Title(ui, panel, TermKeys.GameOver.TITLE, 44f);
        ui.Label(ui.Node("ScoreLabel", content.Transform, UiBuilder.Center, new Vector2(0f, 90f), new Vector2(380f, 32f)), TermKeys.GameOver.SCORE, UiTheme.BODY_SIZE, UiTheme.DimText);
        c.GameOverScore = ui.Text(ui.Node("Score", content.Transform, UiBuilder.Center, new Vector2(0f, 28f), new Vector2(380f, 90f)), "0", 76f, UiTheme.Gold, bold: true);
        c.GameOverOutside = outside!;
        c.GameOverLeaderboard = ui.Button("Leaderboard", content.Transform, UiBuilder.Center, UiLayout.GameOverLeaderboard, new Vector2(360f, 72f), ButtonStyle.Secondary, TermKeys.GameOver.LEADERBOARD, UiIcons.PodiumIcon);
        c.GameOverOk = ui.Button("Ok", content.Transform, UiBuilder.Center, UiLayout.GameOverOk, new Vector2(360f, 80f), ButtonStyle.Primary, TermKeys.GameOver.OK);
        var window = root.SceneObject.GetComponent<GameOverWindow>()!;
        window.Setup(mainMenu, c.GameOverOutside, c.GameOverLeaderboard, c.GameOverOk, c.GameOverScore);
        return window;
    }

    private static SettingsWindow BuildSettingsWindow(UiBuilder ui, Transform canvas, UiControls c)
    {
        var (root, content, outside) = WindowFrame<SettingsWindow>(ui, canvas, "SettingsWindow", outsideCloses: true);
        var t = content.Transform;
        var at = UiLayout.SettingsPanel;
        var panel = ui.Panel("Panel", t, at, new Vector2(UiTheme.PANEL_WIDTH, 560f));
        Title(ui, panel, TermKeys.Settings.TITLE);

        // Rows: a label on the reading side, the control on the other.
        RowLabel(ui, t, "LanguageLabel", at + new Vector2(-105f, 150f), TermKeys.Settings.LANGUAGE);
        c.SettingsLanguage = LanguageDropdown(ui, t, UiLayout.SettingsLanguage);
        RowLabel(ui, t, "MusicLabel", at + new Vector2(-105f, 72f), TermKeys.Settings.MUSIC);
        var (music, musicMark, musicButton) = Checkbox(ui, t, "Music", UiLayout.SettingsMusic);
        RowLabel(ui, t, "SoundLabel", at + new Vector2(-105f, -6f), TermKeys.Settings.SOUND);
        var (sound, soundMark, soundButton) = Checkbox(ui, t, "Sound", UiLayout.SettingsSound);
        c.SettingsMusic = musicButton;
        c.SettingsMusicMark = musicMark;
        c.SettingsSound = soundButton;
        c.SettingsSoundMark = soundMark;

        c.SettingsPrivacyPolicy = ui.Button("PrivacyPolicy", t, UiBuilder.Center, UiLayout.SettingsPrivacyPolicy, new Vector2(360f, 46f), ButtonStyle.Link, TermKeys.Settings.PRIVACY_POLICY, textSize: 22f);
        c.SettingsTermsOfUse = ui.Button("TermsOfUse", t, UiBuilder.Center, UiLayout.SettingsTermsOfUse, new Vector2(360f, 46f), ButtonStyle.Link, TermKeys.Settings.TERMS_OF_USE, textSize: 22f);
        c.SettingsClose = ui.Button("Close", t, UiBuilder.Center, UiLayout.SettingsClose, new Vector2(360f, 72f), ButtonStyle.Secondary, TermKeys.Settings.CLOSE);
        c.SettingsApply = ui.Button("Apply", t, UiBuilder.Center, UiLayout.SettingsClose, new Vector2(360f, 72f), ButtonStyle.Primary, TermKeys.Settings.APPLY);

        // Consent mode adds a card above the panel that says what the apply button accepts.
        var card = ui.Panel("ConsentCard", t, UiLayout.SettingsConsentCard, new Vector2(UiTheme.PANEL_WIDTH, 200f), UiTheme.Card);
        ui.Label(ui.Node("Title", card.Transform, UiBuilder.Top, new Vector2(0f, -16f), new Vector2(400f, 40f)), TermKeys.Consent.TITLE, 30f, UiTheme.Text, bold: true);
        ui.Label(ui.Node("Message", card.Transform, UiBuilder.Center, new Vector2(0f, -22f), new Vector2(400f, 126f)), TermKeys.Consent.MESSAGE, 22f, UiTheme.DimText, overflow: TextOverflow.Wrap);
        c.SettingsConsentCard = card.SceneObject;

        var window = root.SceneObject.GetComponent<SettingsWindow>()!;
        window.Setup(outside!, c.SettingsClose, c.SettingsPrivacyPolicy, c.SettingsTermsOfUse, c.SettingsApply, c.SettingsLanguage, music, sound, card.SceneObject);
        window.SetLanguagePackage(ui.Package);
        c.SettingsOutside = outside!;
        return window;
    }

    private static void RowLabel(UiBuilder ui, Transform parent, string name, Vector2 at, string term)
    {
        var rect = ui.Node(name, parent, UiBuilder.Center, at, new Vector2(190f, 44f));
        ui.Label(rect, term, 26f, UiTheme.Text, alignment: TextAlignment.Start);
        Mirror(ui, rect);
    }

    /// <summary>Rows read from the right in right-to-left languages: their parts swap sides.</summary>
    private static void Mirror(UiBuilder ui, RectTransform rect) => rect.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);

    /// <summary>The language list: its twelve entries each show the language's name in that language.</summary>
    private static UIDropdown LanguageDropdown(UiBuilder ui, Transform parent, Vector2 at)
    {
        var rect = ui.Node("Language", parent, UiBuilder.Center, at, new Vector2(210f, 54f));
        ui.Image(rect, UiTheme.Secondary, ImageShape.RoundedRectangle, 16f);
        var caption = ui.Text(ui.Node("Caption", rect.Transform).Stretch(14f, 0f, 44f, 0f), "", 24f, UiTheme.Text);
        ui.Icon(ui.Node("Arrow", rect.Transform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(26f, 26f)), UiIcons.ChevronDownIcon, UiTheme.DimText);
        var dropdown = rect.SceneObject.AddComponent<UIDropdown>();
        Mirror(ui, rect);
        dropdown.CaptionText = caption;
        dropdown.Style = UiTheme.LanguageList;
        var names = new List<string>();
        foreach (var code in SettingsWindow.LANGUAGE_CODES)
        {
            names.Add(ui.Package.TryGetTranslation(TermKeys.Language.NameKey(code)!, code, out var name) ? name : code);
        }

        dropdown.SetOptions(names);
        return dropdown;
    }

    private static (GameCheckbox Checkbox, SceneObject Mark, UIButton Button) Checkbox(UiBuilder ui, Transform parent, string name, Vector2 at)
    {
        var rect = ui.Node(name, parent, UiBuilder.Center, at, new Vector2(56f, 56f));
        var box = ui.Image(rect, UiTheme.Card, ImageShape.RoundedRectangle, 14f);
        box.OutlineWidth = 3f;
        box.OutlineColor = UiTheme.PanelOutline;
        var button = rect.SceneObject.AddComponent<UIButton>();
        button.Colors = UiTheme.ButtonTints;
        var mark = ui.Node("Mark", rect.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(44f, 44f));
        ui.Icon(mark, UiIcons.CheckIcon, UiTheme.Primary);
        var checkbox = rect.SceneObject.AddComponent<GameCheckbox>();
        checkbox.Setup(button, mark.SceneObject);
        Mirror(ui, rect);
        return (checkbox, mark.SceneObject, button);
    }

    private static RateGameWindow BuildRateWindow(UiBuilder ui, Transform canvas, UiControls c)
    {
        // The rate window has no outside area: its shade only blocks the screen behind it.
        var (root, content, _) = WindowFrame<RateGameWindow>(ui, canvas, "RateGameWindow", outsideCloses: false);
        var t = content.Transform;
        var panel = ui.Panel("Panel", t, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, 400f));
        Title(ui, panel, TermKeys.Rate.TITLE);
        for (var i = 0; i < 5; i++)
        {
            ui.Icon(ui.Node("Star " + (i + 1), t, UiBuilder.Center, new Vector2((i - 2) * 54f, 82f), new Vector2(46f, 46f)), UiIcons.StarIcon, UiTheme.Gold);
        }

        ui.Label(ui.Node("Message", t, UiBuilder.Center, new Vector2(0f, 10f), new Vector2(380f, 84f)), TermKeys.Rate.MESSAGE, UiTheme.BODY_SIZE, UiTheme.DimText, overflow: TextOverflow.Wrap);
        c.RateRate = ui.Button("Rate", t, UiBuilder.Center, UiLayout.RateRate, new Vector2(360f, 80f), ButtonStyle.Primary, TermKeys.Rate.RATE, UiIcons.StarIcon);
        c.RateClose = ui.Button("Close", t, UiBuilder.Center, UiLayout.RateClose, new Vector2(360f, 64f), ButtonStyle.Secondary, TermKeys.Rate.CLOSE);
        var window = root.SceneObject.GetComponent<RateGameWindow>()!;
        window.Setup(c.RateRate, c.RateClose);
        return window;
    }

    private static Toast BuildToast(UiBuilder ui, Transform canvas)
    {
        var root = ui.Node("Toast", canvas);
        var content = SafeContent(ui, root);
        var holder = ui.Node("Holder", content.Transform, UiBuilder.Bottom, new Vector2(0f, 150f), new Vector2(520f, 60f));
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var bubble = ui.Node("Bubble", holder.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(200f, 60f));
        ui.Image(bubble, UiTheme.ToastBubble, ImageShape.RoundedRectangle, 30f);
        var text = ui.Text(ui.Node("Text", bubble.Transform), "", UiTheme.BODY_SIZE, UiTheme.Text, overflow: TextOverflow.Overflow);
        var animator = root.SceneObject.AddComponent<AnimationController>();
        animator.AddState("shown", UiTheme.ToastShow)
            .AddState("hidden", UiTheme.ToastHide)
            .AddBoolTransition(Toast.SHOW_PARAMETER, true, "shown")
            .AddBoolTransition(Toast.SHOW_PARAMETER, false, "hidden");

        // The toast's own children are what it shows and hides: the safe-area panel with the bubble.
        var toast = root.SceneObject.AddComponent<Toast>();
        toast.Setup(bubble, text, animator);
        return toast;
    }
}
