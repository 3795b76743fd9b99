using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>A player's match survives closing the game: the second run shows the same scores and board.</summary>
public sealed class PersistenceWindowTests
{
    /// <summary>A screenshot once the picture holds still (falling cubes, merges and window animations have settled).</summary>
    private static SKBitmap Settled(WindowTestHost game, string name)
    {
        game.WaitUntilSettled(name);
        return game.Screenshot(name);
    }

    [WindowFact]
    public void A_match_closed_and_started_again_comes_back_with_its_board_and_scores()
    {
        var dataDir = WindowTestHost.NewDataDir("persistence");
        SKBitmap emptyBoard, boardBefore, menuBefore;
        SKRectI board, whole;
        using (var first = WindowTestHost.Start("persistence-1", dataDir, pressPlay: true))
        {
            board = Pictures.Rows(first.Width, first.Height, 0, 11);
            whole = SKRectI.Create(0, 0, first.Width, first.Height);
            emptyBoard = first.Screenshot("1-empty");
            first.DropGroups(4);
            boardBefore = Settled(first, "2-board");

            // Back to the menu through the pause window: that also brings the best score up to date.
            first.TapAt(UiLayout.GamePause);
            first.WaitUntilSettled("2-pause");
            first.TapAt(UiLayout.PauseMainMenu);
            menuBefore = Settled(first, "3-menu");
            Assert.Equal(0, first.CloseGracefully());
        }

        // The run left the runtime's record of what its start compiled, which the next start compiles ahead.
        var profile = Path.Combine(dataDir, "runtime", "startup.jitprofile");
        Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 0, "a closed game should leave its start-up compile record in " + profile);

        using var second = WindowTestHost.Start("persistence-2", dataDir, pressPlay: false);
        var menuAfter = Settled(second, "4-menu");
        second.TapAt(UiLayout.MenuPlay);
        var boardAfter = Settled(second, "5-board");

        Assert.True(Pictures.ChangedShare(emptyBoard, boardBefore, board) > 0.03, "the dropped groups should stand on the board");
        var menuChange = Pictures.ChangedShare(menuBefore, menuAfter, whole);
        Assert.True(menuChange < 0.005, $"the menu with its score and best score should look the same after the restart, {menuChange:P2} changed (screenshots in {second.ShotDir})");
        var boardChange = Pictures.ChangedShare(boardBefore, boardAfter, whole);
        Assert.True(boardChange < 0.005, $"the board and the hanging group should be back as they were, {boardChange:P2} changed (screenshots in {second.ShotDir})");
    }
}
