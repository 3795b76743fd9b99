/*
 * Plays one match in the real window, closes the game, starts it again on the same data folder and
 * compares screenshots from the two runs. Pictures are taken in the same order both times, menu
 * and board each through Settled, so that moving cubes do not count as a difference. The two runs
 * share nothing but the folder, so whatever looks the same afterwards was read back from it.
 */
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>A player's match survives closing the game: the second run shows the same scores and board.</summary>
public sealed class PersistenceWindowTests
{
    /// <summary>A screenshot once two in a row agree (falling cubes and merges have settled).</summary>
    private static SKBitmap Settled(WindowTestHost game, string name, SKRectI region)
    {
        // Up to 30 further pictures follow, half a second apart, and each is compared with the one
        // before it. Every picture except the returned one is disposed here.
        var previous = game.Screenshot(name);
        for (var i = 0; i < 30; i++)
        {
            Thread.Sleep(500);
            var next = game.Screenshot(name);
            if (Pictures.ChangedShare(previous, next, region) < 0.001)
            {
                previous.Dispose();
                return next;
            }

            previous.Dispose();
            previous = next;
        }

        // After about 15 seconds without two matching pictures the last one is returned anyway,
        // without an error.
        return previous;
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
            for (var drop = 0; drop < 4; drop++)
            {
                first.Key("space");
                Thread.Sleep(1400);
            }

            boardBefore = Settled(first, "2-board", whole);

            // Back to the menu through the pause window: that also brings the best score up to date.
            first.TapAt(UiLayout.GamePause);
            Thread.Sleep(700);
            first.TapAt(UiLayout.PauseMainMenu);
            Thread.Sleep(700);
            menuBefore = Settled(first, "3-menu", whole);
            Assert.Equal(0, first.CloseGracefully());
        }

        // Play is not pressed at the start, because the restored menu has to be photographed
        // before the board is opened.
        using var second = WindowTestHost.Start("persistence-2", dataDir, pressPlay: false);
        var menuAfter = Settled(second, "4-menu", whole);
        second.TapAt(UiLayout.MenuPlay);
        Thread.Sleep(700);
        var boardAfter = Settled(second, "5-board", whole);

        // Without this check, two equally empty boards would pass the comparison below.
        Assert.True(Pictures.ChangedShare(emptyBoard, boardBefore, board) > 0.03, "the dropped groups should stand on the board");
        var menuChange = Pictures.ChangedShare(menuBefore, menuAfter, whole);
        Assert.True(menuChange < 0.005, $"the menu with its score and best score should look the same after the restart, {menuChange:P2} changed (screenshots in {second.ShotDir})");
        var boardChange = Pictures.ChangedShare(boardBefore, boardAfter, whole);
        Assert.True(boardChange < 0.005, $"the board and the hanging group should be back as they were, {boardChange:P2} changed (screenshots in {second.ShotDir})");
    }
}
