using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    public UIButton GameOverOutside { get; internal set; } = null!;
    public UIButton GameOverLeaderboard { get; internal set; } = null!;
    public UIButton GameOverOk { get; internal set; } = null!;
    public UIText GameOverScore { get; internal set; } = null!;
}

/// <summary>The game-over window: the match's score, the leaderboard and ok.</summary>
public static class GameOverWindowSceneContent
{
    public static GameOverWindow Build(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        var (root, content, outside) = UiFrames.Window<GameOverWindow>(ui, canvas, "GameOverWindow", outsideCloses: true);
        var panel = ui.Panel("Panel", content.Transform, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, 450f));
        UiFrames.Title(ui, panel, TermKeys.GameOver.TITLE, 44f);
        ui.Label(ui.Node("ScoreLabel", content.Transform, UiBuilder.Center, new Vector2(0f, 90f), new Vector2(380f, 32f)), TermKeys.GameOver.SCORE, UiTheme.BODY_SIZE, UiTheme.DimText);
        c.GameOverScore = ui.Text(ui.Node("Score", content.Transform, UiBuilder.Center, new Vector2(0f, 28f), new Vector2(380f, 90f)), "0", 76f, UiTheme.Gold, bold: true);
        c.GameOverOutside = outside!;
        c.GameOverLeaderboard = ui.Button("Leaderboard", content.Transform, UiBuilder.Center, UiLayout.GameOverLeaderboard, new Vector2(360f, 72f), ButtonStyle.Secondary, TermKeys.GameOver.LEADERBOARD, UiIcons.PodiumIcon);
        c.GameOverOk = ui.Button("Ok", content.Transform, UiBuilder.Center, UiLayout.GameOverOk, new Vector2(360f, 80f), ButtonStyle.Primary, TermKeys.GameOver.OK);
        var window = root.SceneObject.GetComponent<GameOverWindow>()!;
        window.Setup(mainMenu, c.GameOverOutside, c.GameOverLeaderboard, c.GameOverOk, c.GameOverScore);
        return window;
    }
}
