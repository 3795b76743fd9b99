namespace Cubefall.Desktop.Tests;

/// <summary>Leaving the game's window for a while pauses the match; a moment's loss of focus does not.</summary>
public sealed class FocusPauseWindowTests
{
    [WindowFact]
    public void Half_a_second_away_from_the_window_opens_the_pause_window_and_a_blink_does_not()
    {
        using var game = WindowTestHost.Start("focus-pause");
        game.WaitForShot("1-playing", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._drop)), "the game screen should show");

        // A blink: the focus goes and comes back at once.
        game.FocusNothing();
        game.Focus();
        Thread.Sleep(1200);
        using (var blink = game.Screenshot("2-blink"))
        {
            Assert.False(UiWindowTests.IsOrange(UiWindowTests.At(blink, game, UiWindowTests._pauseContinue)), $"a moment without focus should not pause (screenshots in {game.ShotDir})");
        }

        // Away for a second: the match waits under the pause window.
        game.FocusNothing();
        Thread.Sleep(1000);
        game.WaitForShot("3-away", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._pauseContinue)), "a second away should open the pause window");
        game.Focus();
        game.Key("Escape");
        game.WaitForShot("4-back", s => !UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._pauseContinue)) && UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._drop)),
            "the back key should close the pause window and play on");
    }
}
