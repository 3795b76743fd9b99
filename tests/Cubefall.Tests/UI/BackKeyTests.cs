/*
 * Checks what a press of the back key does on the menu screen, during play and with each kind of
 * window open. Each test builds its own UiGameScene, brings up a screen or window by a tap or a
 * menu call, presses back, lets frames pass and then reads the active windows and the shown
 * screen. The frames between steps matter, because windows open and close over time and an early
 * check would see a half-finished change.
 */
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

/// <summary>
/// Joins the collection that runs without parallel tests, since every test here builds a scene with
/// process-wide singletons.
/// </summary>
[Collection(BoardSceneCollection.NAME)]
public class BackKeyTests
{
    [Fact]
    public void With_no_window_open_the_back_key_does_nothing_on_the_menu_screen()
    {
        using var t = new UiGameScene();

        t.PressBack();
        // Waits long enough for a window to appear, so that the empty list below is not just a
        // check made too early.
        t.Tick(30);

        Assert.True(t.MenuShown);
        Assert.False(t.GameShown);
        Assert.Empty(t.ActiveWindows);
    }

    [Fact]
    public void During_play_the_back_key_opens_the_pause_window_and_a_second_press_closes_it()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tick();

        t.PressBack();
        t.Tick(30);
        Assert.Equal(["PauseWindow"], t.ActiveWindows);
        Assert.True(t.GameShown);

        // The press that closes the window does not open it again in the same or the next frame.
        t.PressBack();
        t.Tick(60);
        Assert.Empty(t.ActiveWindows);
        Assert.True(t.GameShown);
    }

    [Fact]
    public void The_back_key_closes_the_pause_window_and_play_goes_on()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tap(t.Controls.GamePause);
        t.Tick(30);
        // Read while the pause window is open, so the comparison at the end shows that closing it
        // left the movement state alone.
        var state = t.Movement.State;

        t.PressBack();
        t.Tick(30);

        Assert.Empty(t.ActiveWindows);
        Assert.True(t.GameShown, "the game screen should still be shown");
        Assert.Equal(state, t.Movement.State);
    }

    [Fact]
    public void The_back_key_closes_the_settings_window_but_not_in_consent_mode()
    {
        using var t = new UiGameScene();
        t.Menu.ShowSettingsWindow();
        t.Tick(30);
        t.PressBack();
        t.Tick(30);
        Assert.Empty(t.ActiveWindows);

        // The same window now opens in consent mode, so the different outcome of the same key
        // press comes from the mode.
        t.Menu.ShowSettingsWindowAsGdpr();
        t.Tick(30);
        t.PressBack();
        t.Tick(30);
        Assert.Equal(["SettingsWindow"], t.ActiveWindows);
        Assert.True(t.Ui.SettingsWindow.IsShowing);
    }

    [Fact]
    public void The_back_key_closes_the_restart_confirmation_without_a_restart()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tick(10);
        t.Movement.Shoot();
        t.Tick(120);
        // Counted after the dropped group has had 120 frames to land; a restart would show as a
        // different count at the end.
        var cubes = t.Game.Board.Controller.GetAllCubes().Count;
        t.Menu.ShowMainMenuScreen();
        t.Tap(t.Controls.MenuRestart);
        t.Tick(30);

        t.PressBack();
        t.Tick(30);

        Assert.Empty(t.ActiveWindows);
        Assert.True(t.MenuShown, "the menu screen should stay");
        // Guards the comparison below: a group has four cubes, so an empty board cannot pass as 0
        // equals 0.
        Assert.True(cubes >= 4, $"the dropped group should be on the board, found {cubes} cubes");
        Assert.Equal(cubes, t.Game.Board.Controller.GetAllCubes().Count);
    }

    [Fact]
    public void The_back_key_closes_the_game_over_window_and_shows_the_menu_screen()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.EndMatch();
        Assert.Equal(["GameOverWindow"], t.ActiveWindows);

        t.PressBack();
        t.Tick(30);

        Assert.Empty(t.ActiveWindows);
        Assert.True(t.MenuShown, "the menu screen should be shown");
        Assert.False(t.GameShown, "the game screen should be hidden");
    }

    [Fact]
    public void The_back_key_closes_the_rate_window_and_nothing_is_stored()
    {
        using var t = new UiGameScene();
        t.Menu.ShowRateGameWindow();
        t.Tick(30);

        t.PressBack();
        t.Tick(30);

        Assert.Empty(t.ActiveWindows);
        // Asks for the key itself rather than its value, so a stored 0 would fail as well.
        Assert.False(t.Store.HasKey(GameManager.IS_GAME_RATED_KEY), "closing without rating must store nothing");
        Assert.Empty(t.Browser.Opened);
    }

    [Fact]
    public void One_press_closes_every_open_window_that_allows_it_with_one_click_each()
    {
        using var t = new UiGameScene();
        t.Menu.ShowRestartWindow();
        t.Menu.ShowRateGameWindow();
        t.Tick(30);
        // Read once both windows are open, so that sounds made while opening them stay out of the
        // count.
        var clicks = t.Audio.Clicks;

        t.PressBack();
        t.Tick(30);

        Assert.Empty(t.ActiveWindows);
        // Two windows closed by one press mean two clicks, one for each window.
        Assert.Equal(clicks + 2, t.Audio.Clicks);
    }
}
