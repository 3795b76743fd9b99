/*
 * Lays out the game-over window once under the given canvas and hands its live parts to the window
 * component. Build makes the frame first, then the score, badge, two columns and buttons, storing
 * the controls in the shared UiControls as it goes. The mirroring and the window's three setup
 * calls come last because they read controls stored earlier. Texts start with placeholder values,
 * and no click handler is attached here; the buttons go to the window component instead.
 */
using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    /// <summary>
    /// These stay null, despite their non-nullable types, until GameOverWindowSceneContent.Build
    /// assigns them, so read them only after that call.
    /// </summary>
    public UIButton GameOverOutside { get; internal set; } = null!;
    public UIButton GameOverLeaderboard { get; internal set; } = null!;
    public UIButton GameOverOk { get; internal set; } = null!;
    public UIButton GameOverPlayAgain { get; internal set; } = null!;
    public UIButton GameOverWatchReplay { get; internal set; } = null!;
    public UIText GameOverScore { get; internal set; } = null!;
    public UIText GameOverBest { get; internal set; } = null!;
    /// <summary>
    /// The badge's root object: its background and label both hang on it, so switching this one
    /// object shows or hides the whole badge.
    /// </summary>
    public SceneObject GameOverNewBest { get; internal set; } = null!;
    public UIText GameOverHighestCube { get; internal set; } = null!;
}

/// <summary>The game-over window: the match's score, a "new best" badge, best score and highest cube, the leaderboard, play again and OK.</summary>
public static class GameOverWindowSceneContent
{
    public static GameOverWindow Build(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        // The frame already carries the GameOverWindow component on its root, which is fetched
        // again below once the controls exist.
        var (root, content, outside) = UiFrames.Window<GameOverWindow>(ui, canvas, "GameOverWindow", outsideCloses: true);
        var t = content.Transform;
        var panel = ui.Panel("Panel", t, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, UiLayout.GAME_OVER_PANEL_HEIGHT));
        UiFrames.Title(ui, panel, TermKeys.GameOver.TITLE, 44f);
        ui.Label(ui.Node("ScoreLabel", t, UiBuilder.Center, new Vector2(0f, 160f), new Vector2(380f, 32f)), TermKeys.GameOver.SCORE, UiTheme.BODY_SIZE, UiTheme.DimText);
        c.GameOverScore = ui.Text(ui.Node("Score", t, UiBuilder.Center, new Vector2(0f, 112f), new Vector2(380f, 76f)), "0", 68f, UiTheme.Gold, bold: true);

        var badge = ui.Node("NewBest", t, UiBuilder.Center, new Vector2(0f, 54f), new Vector2(240f, 34f));
        ui.Image(badge, UiTheme.Gold, ImageShape.RoundedRectangle, 18f).RaycastTarget = false;
        ui.Label(ui.Node("Label", badge.Transform).Stretch(12f, 0f, 12f, 0f), TermKeys.GameOver.NEW_BEST, 21f, UiTheme.PrimaryText, bold: true);
        c.GameOverNewBest = badge.SceneObject;

        // Two columns under the score: the best score, and the match's highest cube as a small cube.
        var best = Column(ui, t, "Best", -UiLayout.GAME_OVER_COLUMN_X, TermKeys.GameOver.BEST);
        c.GameOverBest = ui.Text(ui.Node("BestValue", best.Transform, UiBuilder.Center, new Vector2(0f, -20f), new Vector2(180f, 40f)), "0", 32f, UiTheme.Text, bold: true);
        var highest = Column(ui, t, "Highest", UiLayout.GAME_OVER_COLUMN_X, TermKeys.GameOver.HIGHEST_CUBE);
        var tile = ui.Node("Tile", highest.Transform, UiBuilder.Center, new Vector2(0f, -20f), new Vector2(64f, 42f));
        // The tile starts as the type 0 cube, with that material's colour and the number 2. Its
        // image is not kept in UiControls; only SetupSummary receives it, so the window needs that
        // call to recolour the tile.
        var tileImage = ui.Image(tile, CubePalette.Materials[0].Color, ImageShape.RoundedRectangle, 8f);
        tileImage.RaycastTarget = false;
        c.GameOverHighestCube = ui.Text(ui.Node("Number", tile.Transform).Stretch(3f, 0f, 3f, 0f), "2", 22f, CubePalette.Materials[0].TextColor, bold: true);

        c.GameOverOutside = outside!;
        c.GameOverLeaderboard = ui.Button("Leaderboard", t, UiBuilder.Center, UiLayout.GameOverLeaderboard, UiLayout.GameOverSmallButtonSize, ButtonStyle.Secondary, TermKeys.GameOver.LEADERBOARD, UiIcons.PodiumIcon, textSize: 20f);
        c.GameOverWatchReplay = ui.Button("WatchReplay", t, UiBuilder.Center, UiLayout.GameOverWatchReplay, UiLayout.GameOverSmallButtonSize, ButtonStyle.Secondary, TermKeys.GameOver.WATCH_REPLAY, textSize: 20f);
        c.GameOverPlayAgain = ui.Button("PlayAgain", t, UiBuilder.Center, UiLayout.GameOverPlayAgain, UiLayout.GameOverButtonSize, ButtonStyle.Primary, TermKeys.GameOver.PLAY_AGAIN, textSize: 26f);
        c.GameOverOk = ui.Button("Ok", t, UiBuilder.Center, UiLayout.GameOverOk, UiLayout.GameOverButtonSize, ButtonStyle.Secondary, TermKeys.GameOver.OK, textSize: 26f);
        // Only parts placed off the centre line or in button positions get a mirror; title, score
        // and badge sit at x = 0, where mirroring changes nothing. A column's label and value are
        // its children and move along with it.
        foreach (var rect in new[] { best, highest, c.GameOverPlayAgain.SceneObject.GetComponent<RectTransform>()!, c.GameOverOk.SceneObject.GetComponent<RectTransform>()!,
            c.GameOverLeaderboard.SceneObject.GetComponent<RectTransform>()!, c.GameOverWatchReplay.SceneObject.GetComponent<RectTransform>()! })
        {
            rect.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);
        }

        // All three calls pass references read from c, so every control must be assigned before
        // this point.
        var window = root.SceneObject.GetComponent<GameOverWindow>()!;
        window.Setup(mainMenu, c.GameOverOutside, c.GameOverLeaderboard, c.GameOverOk, c.GameOverScore);
        window.SetupSummary(c.GameOverPlayAgain, c.GameOverBest, badge.SceneObject, tileImage, c.GameOverHighestCube);
        window.SetupReplay(c.GameOverWatchReplay);
        return window;
    }

    /// <summary>
    /// Returns the column with only its caption; the caller adds the value. In the 84-unit height
    /// the caption spans 8 to 36 above the centre, leaving the lower half for a value centred at
    /// -20: a 40-unit text spans -40 to 0.
    /// </summary>
    private static RectTransform Column(UiBuilder ui, Transform parent, string name, float x, string term)
    {
        var column = ui.Node(name, parent, UiBuilder.Center, new Vector2(x, UiLayout.GAME_OVER_COLUMNS_Y), new Vector2(190f, 84f));
        ui.Label(ui.Node("Label", column.Transform, UiBuilder.Center, new Vector2(0f, 22f), new Vector2(190f, 28f)), term, 20f, UiTheme.DimText);
        return column;
    }
}
