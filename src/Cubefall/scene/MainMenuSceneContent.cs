/*
 * Builds the main menu's node tree in code and returns the MainMenuScreen component that runs it.
 * Build makes the tiles, the score card and the buttons under one root, and stores the buttons and
 * number texts in the UiControls it is given, so that other code can reach them. The same objects
 * then go to the screen through Setup, SetQuitButton and SetupRecords, which is why those calls
 * stand at the end, once there is something to pass. Parts that lie off the centre line are
 * registered with ui.Mirror for right-to-left languages.
 */
using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    /// <summary>
    /// These start as null behind a non-nullable type, so they may be read only after
    /// MainMenuSceneContent.Build has filled them.
    /// </summary>
    public UIButton MenuSettings { get; internal set; } = null!;
    public UIButton MenuPlay { get; internal set; } = null!;
    public UIButton MenuRestart { get; internal set; } = null!;
    public UIButton MenuLeaderboard { get; internal set; } = null!;
    public UIButton MenuMoreGames { get; internal set; } = null!;
    public UIButton MenuQuit { get; internal set; } = null!;
    public UIText MenuScore { get; internal set; } = null!;
    public UIText MenuBest { get; internal set; } = null!;
    public UIButton MenuStatistics { get; internal set; } = null!;
}

/// <summary>The main menu screen: the game's name, the score card and the menu's buttons.</summary>
public static class MainMenuSceneContent
{
    public static MainMenuScreen Build(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        var root = ui.Node("MainMenuScreen", canvas);
        ui.Image(root, UiTheme.Backdrop);
        var content = UiFrames.SafeContent(ui, root);
        var t = content.Transform;

        // The game's name under four cubes that end in the highest cube made (2 4 8 16 at first).
        ui.Label(ui.Node("HighestCubeLabel", t, UiBuilder.Center, UiLayout.MenuTiles + new Vector2(0f, 52f), new Vector2(380f, 26f)), TermKeys.Menu.HIGHEST_CUBE, 19f, UiTheme.DimText);
        // Parallel arrays: index i is the same tile in both, and the same step of
        // CubePalette.Materials and CubeNumbers. The screen receives them as a pair, so keep them
        // the same length and in the same order.
        var tiles = new UIImage[4];
        var numbers = new UIText[4];
        for (var i = 0; i < tiles.Length; i++)
        {
            var material = CubePalette.Materials[i];
            // Centres the row of four on MenuTiles: (i - 1.5) * 84 gives x offsets of -126, -42,
            // 42 and 126, and a width of 74 leaves gaps of 10. Another number of tiles needs
            // another middle value than 1.5.
            var tile = ui.Node("Tile " + (i + 1), t, UiBuilder.Center, UiLayout.MenuTiles + new Vector2((i - 1.5f) * 84f, 0f), new Vector2(74f, 66f));
            tiles[i] = ui.Image(tile, material.Color, ImageShape.RoundedRectangle, 12f);
            tiles[i].RaycastTarget = false;
            numbers[i] = ui.Text(ui.Node("Number", tile.Transform).Stretch(4f, 0f, 4f, 0f), CubeNumbers.Of(i), 30f, material.TextColor, bold: true);
            ui.Mirror(tile);
        }

        // The highest cube made stands out with a gold edge (the screen picks the tile; none before the first merge).
        foreach (var tile in tiles)
        {
            // Only the colour is set for all four; the outline width is not touched here, because
            // which tile shows an edge changes with the record.
            tile.OutlineColor = UiTheme.Gold;
        }

        ui.Text(ui.Node("Title", t, UiBuilder.Center, UiLayout.MenuTitle, new Vector2(480f, 90f)), "Cubefall", 68f, UiTheme.Text, bold: true);

        var card = ui.Panel("ScoreCard", t, UiLayout.MenuScoreCard, new Vector2(420f, 140f), UiTheme.Card);
        card.SceneObject.GetComponent<UIImage>()!.RaycastTarget = false;
        var scoreLabel = ui.Label(ui.Node("ScoreLabel", card.Transform, UiBuilder.Center, new Vector2(-105f, 36f), new Vector2(190f, 30f)), TermKeys.Menu.SCORE, 22f, UiTheme.DimText);
        c.MenuScore = ui.Text(ui.Node("Score", card.Transform, UiBuilder.Center, new Vector2(-105f, -16f), new Vector2(190f, 64f)), "0", 48f, UiTheme.Text, bold: true);
        ui.Image(ui.Node("Divider", card.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(2f, 96f)), UiTheme.PanelOutline).RaycastTarget = false;
        var bestLabel = ui.Label(ui.Node("BestLabel", card.Transform, UiBuilder.Center, new Vector2(105f, 36f), new Vector2(190f, 30f)), TermKeys.Menu.BEST, 22f, UiTheme.DimText);
        c.MenuBest = ui.Text(ui.Node("Best", card.Transform, UiBuilder.Center, new Vector2(105f, -16f), new Vector2(190f, 64f)), "0", 48f, UiTheme.Gold, bold: true);

        c.MenuPlay = ui.Button("Play", t, UiBuilder.Center, UiLayout.MenuPlay, new Vector2(380f, 96f), ButtonStyle.Primary, TermKeys.Menu.PLAY, textSize: 40f);
        c.MenuRestart = ui.Button("Restart", t, UiBuilder.Center, UiLayout.MenuRestart, new Vector2(380f, 72f), ButtonStyle.Secondary, TermKeys.Menu.RESTART);
        c.MenuLeaderboard = ui.Button("Leaderboard", t, UiBuilder.Center, UiLayout.MenuLeaderboard, new Vector2(380f, 72f), ButtonStyle.Secondary, TermKeys.Menu.LEADERBOARD, UiIcons.PodiumIcon);
        c.MenuMoreGames = ui.Button("MoreGames", t, UiBuilder.Center, UiLayout.MenuMoreGames, new Vector2(380f, 72f), ButtonStyle.Secondary, TermKeys.Menu.MORE_GAMES);
        c.MenuQuit = ui.Button("Quit", t, UiBuilder.Center, UiLayout.MenuQuit, new Vector2(380f, 64f), ButtonStyle.Secondary, TermKeys.Menu.QUIT);
        // The anchor (0, 1) is the top left corner, the counterpart of TopRight for the settings
        // button. Both corner buttons pass null for the term, as they show an icon and no words.
        c.MenuStatistics = ui.Button("Statistics", t, new Vector2(0f, 1f), UiLayout.MenuStatisticsOffset, new Vector2(UiLayout.CORNER_BUTTON), ButtonStyle.Secondary, null, UiIcons.ChartIcon);
        c.MenuSettings = ui.Button("Settings", t, UiBuilder.TopRight, UiLayout.MenuSettingsOffset, new Vector2(UiLayout.CORNER_BUTTON), ButtonStyle.Secondary, null, UiIcons.GearIcon);

        // Right to left, the card reads from the right: the score there, the best on the left; the corner buttons swap.
        foreach (var child in new[] { scoreLabel.RectTransform, c.MenuScore.RectTransform, bestLabel.RectTransform, c.MenuBest.RectTransform })
        {
            // The four texts are mirrored one by one because they sit 105 to either side of the
            // card's middle. The card and the divider are not in the list: the divider is at x 0
            // and stays put.
            ui.Mirror(child);
        }

        ui.Mirror(c.MenuStatistics.SceneObject.GetComponent<RectTransform>()!);
        ui.Mirror(c.MenuSettings.SceneObject.GetComponent<RectTransform>()!);

        var screen = root.SceneObject.AddComponent<MainMenuScreen>();
        screen.Setup(mainMenu, c.MenuSettings, c.MenuPlay, c.MenuRestart, c.MenuLeaderboard, c.MenuMoreGames, c.MenuScore, c.MenuBest);
        // The button is built at the first position; the second goes along so that the screen can
        // place it under the more games button instead.
        screen.SetQuitButton(c.MenuQuit, UiLayout.MenuQuit, UiLayout.MenuQuitBelowMoreGames);
        // The lookup relies on Play having been made with a term, which gives it a LocalizedText.
        // Inactive children are searched too, so the label is found even while it is switched off.
        screen.SetupRecords(c.MenuPlay.SceneObject.GetComponentInChildren<LocalizedText>(includeInactive: true)!, tiles, numbers, c.MenuStatistics);
        return screen;
    }
}
