/*
 * Prepares a player account in a fresh cloud folder, starts the game on that folder and checks the
 * leaderboard and achievements windows by the colours of single pixels in screenshots.
 * PreparedCloud fills the folder through a client of its own, which is disposed before the game
 * starts. RowEdge and At turn a line's rank into a pixel, and Near compares that pixel with a
 * theme colour. The expected rank rests on the scores PreparedCloud writes, so the two must change
 * together.
 */
using System.Numerics;
using Cubefall.Engine;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>The game services' screens in the real window: a prepared player account in a cloud folder, real X clicks, screenshots.</summary>
public sealed class SocialWindowTests
{
    /// <summary>
    /// Five of the scores in PreparedCloud (1000, 940, 880, 820, 760) beat Ada's 700 and six lie
    /// below it, which puts her sixth.
    /// </summary>
    private const int OWN_RANK = 6;

    // A point on a line's background near its upper edge, above every text (in either reading direction).
    private static Vector2 RowEdge(int rank) => LeaderboardWindowSceneContent.FirstRow - new Vector2(100f, ((rank - 1) * LeaderboardWindowSceneContent.ROW_STEP) - 16f);

    /// <summary>
    /// Each colour channel may differ by up to 13 either way; alpha is not compared.
    /// </summary>
    private static bool Near(SKColor c, ColorRgba expected) =>
        Math.Abs(c.Red - expected.R) < 14 && Math.Abs(c.Green - expected.G) < 14 && Math.Abs(c.Blue - expected.B) < 14;

    /// <summary>A player account "Ada" with a best of 700 among eleven other players, as the servers would hold it.</summary>
    private static string PreparedCloud(string name)
    {
        var folder = TestFolders.New(name + "-cloud");
        using var client = new LocalGameServices(new LocalGameServicesSettings { CloudFolder = folder, PlayerName = "Ada" });
        client.Authenticate(silent: true, _ => { });
        client.Settle();
        client.Leaderboards.ReportScore(700, CloudManager.LEADER_BOARD_ID, _ => { });
        int[] scores = [1000, 940, 880, 820, 760, 640, 580, 520, 460, 400, 340];
        // Paired with the scores by index: the loop runs over the scores, so a shorter list of
        // names would throw.
        string[] names = ["Mira", "Kenji", "Olu", "Ines", "Pavel", "Sana", "Lukas", "Amara", "Diego", "Yara", "Tomás"];
        for (var i = 0; i < scores.Length; i++)
        {
            client.Leaderboards.AddEntry(CloudManager.LEADER_BOARD_ID, new LeaderboardEntry("rival-" + i, names[i], scores[i], new DateTimeOffset(2026, 12, 1 + i, 9, 0, 0, TimeSpan.Zero)));
        }

        client.Achievements.ReportProgress("first_merge", 100, _ => { });
        client.Achievements.ReportProgress("reach_2048", 35, _ => { });
        // The reports above ignore their callbacks, so this Settle is what lets them finish before
        // the client is disposed and the game opens the folder.
        client.Settle();
        return folder;
    }

    private static SKColor At(SKBitmap shot, WindowTestHost game, Vector2 fromCentre)
    {
        var p = UiLayout.ToWindow(fromCentre, game.Width, game.Height);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Rank 6 must have the highlight while ranks 1 and 10 have the plain card colour. Testing all
    /// three rejects a board that marks the wrong line and a screen that merely has the highlight
    /// colour everywhere.
    /// </summary>
    private static bool ShowsTheBoardWithOwnLine(SKBitmap shot, WindowTestHost game) =>
        Near(At(shot, game, RowEdge(OWN_RANK)), UiTheme.OwnRow) && Near(At(shot, game, RowEdge(1)), UiTheme.Card) && Near(At(shot, game, RowEdge(10)), UiTheme.Card);

    [WindowFact]
    public void The_main_menu_s_leaderboard_button_opens_the_board_with_the_player_s_own_best_highlighted_and_close_returns()
    {
        var cloud = PreparedCloud("leaderboard-button");
        using var game = WindowTestHost.Start("leaderboard-button", pressPlay: false, "--cloud-dir", cloud);
        // The pointer waits in the corner, so no button's hover look gets into the screenshot.
        game.MoveMouse(1, 1);
        var menu = game.Screenshot("menu");
        Assert.False(ShowsTheBoardWithOwnLine(menu, game), "the board is not open before the button is pressed");

        game.TapAt(UiLayout.MenuLeaderboard);
        game.MoveMouse(1, 1);
        using var board = game.ScreenshotWhen("leaderboard", s => ShowsTheBoardWithOwnLine(s, game), "the leaderboard should open with the player's line highlighted at rank 6");

        game.TapAt(LeaderboardWindowSceneContent.Close);
        game.MoveMouse(1, 1);
        game.ScreenshotWhen("closed", s => !Near(At(s, game, RowEdge(OWN_RANK)), UiTheme.OwnRow), "close should take the board away").Dispose();
        Assert.Contains("OnSignedIn. Result: True", game.Output);
    }

    [WindowTheory]
    [InlineData("de")]
    [InlineData("ar")]
    [InlineData("hi")]
    [InlineData("ja")]
    public void The_leaderboard_reads_in_each_language(string lang)
    {
        var cloud = PreparedCloud("leaderboard-" + lang);
        // The option opens the board without a click on the menu, and the check reads background
        // colours only, so it holds whatever the language of the text.
        using var game = WindowTestHost.Start("leaderboard-" + lang, pressPlay: false, "--cloud-dir", cloud, "--lang", lang, "--open", "leaderboard");
        game.MoveMouse(1, 1);

        game.ScreenshotWhen("leaderboard-" + lang, s => ShowsTheBoardWithOwnLine(s, game), "the leaderboard should be open with the player's own line").Dispose();
    }

    [WindowFact]
    public void The_achievements_screen_lists_the_player_s_achievements()
    {
        var cloud = PreparedCloud("achievements");
        using var game = WindowTestHost.Start("achievements", pressPlay: false, "--cloud-dir", cloud, "--open", "achievements");
        game.MoveMouse(1, 1);

        var firstRow = AchievementsWindowSceneContent.FirstRow - new Vector2(196f, 0f);
        game.ScreenshotWhen("achievements", s => Near(At(s, game, firstRow), UiTheme.Card), "the achievements window should show its first line").Dispose();
    }
}
