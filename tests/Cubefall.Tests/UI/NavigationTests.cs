/*
 * Tests how the menu screen, the game screen and the windows lead to one another, and what each
 * move does to the match, the scores and the click sounds. Each test builds a UI scene, which
 * comes up on the menu, then taps controls and reads back the visible screen, the names of the
 * active windows and the game manager's state. The 30-frame ticks after taps give windows half a
 * second to open or close before the next tap or check. Scores are set directly with AddScore, so
 * no test has to earn them by merging.
 */
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

[Collection(BoardSceneCollection.NAME)]
public class NavigationTests
{
    [Fact]
    public void Start_up_shows_the_menu_screen_only_with_every_window_hidden()
    {
        // Nothing is ticked here: the menu must already be up when the scene has been built.
        using var t = new UiGameScene();

        Assert.True(t.MenuShown, "the post-start step should show the menu screen");
        Assert.False(t.GameShown, "the game screen should be hidden");
        Assert.Empty(t.ActiveWindows);
        Assert.False(t.Controls.MenuMoreGames.SceneObject.ActiveSelf, "the cross-promotion button stays hidden while the catalog is not ready");
    }

    [Fact]
    public void The_highest_cube_row_marks_the_cube_made_and_nothing_before_the_first_merge()
    {
        using var t = new UiGameScene();
        t.Tick();
        // -1 means that no tile is lit.
        Assert.Equal(-1, t.Ui.MenuScreen.HighlightedTile);

        t.Game.GameManager.SetMaxCubeType(2, "8");
        t.Tick();
        Assert.Equal(2, t.Ui.MenuScreen.HighlightedTile);

        // The tile is not simply the cube type: type 2 lights tile 2, but type 9 lights tile 3.
        // The row has to cope with types beyond its own tiles.
        t.Game.GameManager.SetMaxCubeType(9, "1024");
        t.Tick();
        Assert.Equal(3, t.Ui.MenuScreen.HighlightedTile);
    }

    [Fact]
    public void Play_before_game_over_returns_to_the_running_match()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tick(10);
        // A group is dropped and given two seconds, so there is a board to lose if play wrongly
        // started a new match. The exact score of 7 further on also needs this stretch to score
        // nothing by itself.
        t.Movement.Shoot();
        t.Tick(120);
        t.Game.GameManager.AddScore(7);
        // Counted before leaving for the menu. One frame after the return the number must be the
        // same, so neither a cleared board nor an extra group goes unnoticed.
        var cubes = t.Game.Board.Controller.GetAllCubes().Count;
        t.Menu.ShowMainMenuScreen();

        t.Tap(t.Controls.MenuPlay);
        t.Tick();

        Assert.True(t.GameShown && !t.MenuShown, "play should switch to the game screen");
        Assert.Equal(7, t.Game.GameManager.Score);
        Assert.Equal(cubes, t.Game.Board.Controller.GetAllCubes().Count);
    }

    [Fact]
    public void Play_after_game_over_starts_a_new_match()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Game.GameManager.AddScore(12);
        t.EndMatch();
        t.Tap(t.Controls.GameOverOk);
        t.Tick(30);
        Assert.True(t.MenuShown, "OK on the game-over window should show the menu");
        // Going back to the menu does not reset the match: it stays over until play is tapped,
        // which is how play knows to start afresh.
        Assert.Equal(MovementStateType.GameOver, t.Movement.State);

        t.Tap(t.Controls.MenuPlay);
        t.Tick();

        Assert.True(t.GameShown && !t.MenuShown, "play should switch to the game screen");
        Assert.Equal(0, t.Game.GameManager.Score);
        // The 12 points of the finished match survive as the best score while the current score
        // returns to 0.
        Assert.Equal(12, t.Game.GameManager.BestScore);
        Assert.NotEqual(MovementStateType.GameOver, t.Movement.State);
        // A group has four cubes, so more than four would mean that cubes of the old match are
        // still there.
        Assert.True(t.Game.Board.Controller.GetAllCubes().Count <= 4, "the board should be empty but for the new group");
    }

    [Theory]
    [InlineData("ok")]
    [InlineData("outside")]
    public void Closing_the_game_over_window_shows_the_menu_screen(string how)
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Game.GameManager.AddScore(5);
        t.EndMatch();
        Assert.Equal("5", t.Controls.GameOverScore.Text);

        // Both ways out must end in the same place, so the checks after the branch are shared.
        if (how == "ok")
        {
            t.Tap(t.Controls.GameOverOk);
        }
        else
        {
            t.TapOutside(t.Controls.GameOverOutside);
        }

        t.Tick(30);

        Assert.Empty(t.ActiveWindows);
        Assert.True(t.MenuShown && !t.GameShown, "the menu screen should replace the game screen");
    }

    [Fact]
    public void The_game_over_leaderboard_button_opens_the_leaderboard_above_the_window_which_stays_open()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.EndMatch();

        t.Tap(t.Controls.GameOverLeaderboard);
        t.Tick(30);

        // The leaderboard is not listed among the active windows, so it is checked separately; the
        // list proves that the game-over window is still open beneath it.
        Assert.Equal(["GameOverWindow"], t.ActiveWindows);
        Assert.True(t.Game.Social.LeaderboardWindow.IsShowing, "the leaderboard should open above the game-over window");
    }

    [Fact]
    public void The_pause_window_continues_opens_the_settings_or_returns_to_the_menu_with_a_leaderboard_sync()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tap(t.Controls.GamePause);
        t.Tick(30);
        t.Tap(t.Controls.PauseContinue);
        t.Tick(30);
        Assert.Empty(t.ActiveWindows);

        t.Tap(t.Controls.GamePause);
        t.Tick(30);
        t.Tap(t.Controls.PauseSettings);
        t.Tick(30);
        // The settings replace the pause window rather than stacking on it. Once they are closed,
        // the pause button on the game screen is used again.
        Assert.Equal(["SettingsWindow"], t.ActiveWindows);
        t.Tap(t.Controls.SettingsClose);
        t.Tick(30);

        t.Game.GameManager.AddScore(9);
        t.Tap(t.Controls.GamePause);
        t.Tick(30);
        t.Tap(t.Controls.PauseMainMenu);
        t.Tick(30);
        Assert.Empty(t.ActiveWindows);
        Assert.True(t.MenuShown && !t.GameShown, "main menu should show the menu screen");
        // Leaving through the pause window records the best score and syncs it even though the
        // match is not over.
        Assert.Equal(9, t.Game.GameManager.BestScore);
        Assert.Equal(9, t.Game.GameManager.LastSyncedScore);
    }

    [Fact]
    public void Confirming_a_restart_starts_a_new_match_on_the_game_screen_with_two_clicks()
    {
        using var t = new UiGameScene();
        // The score gives the cancel path something to keep and the confirm path something to
        // reset.
        t.Game.GameManager.AddScore(4);
        t.Tap(t.Controls.MenuRestart);
        t.Tick(30);
        t.Tap(t.Controls.RestartCancel);
        t.Tick(30);
        Assert.Equal(4, t.Game.GameManager.Score);
        Assert.True(t.MenuShown, "cancel leaves the menu as it was");

        t.Tap(t.Controls.MenuRestart);
        t.Tick(30);
        // Read just before the confirming tap, so the earlier clicks do not count. That one tap is
        // expected to make two clicks.
        var clicks = t.Audio.Clicks;
        t.Tap(t.Controls.RestartConfirm);
        t.Tick(30);

        Assert.Equal(clicks + 2, t.Audio.Clicks);
        Assert.Equal(0, t.Game.GameManager.Score);
        Assert.True(t.GameShown && !t.MenuShown, "the new match plays on the game screen");
        Assert.Empty(t.ActiveWindows);
    }

    [Fact]
    public void The_menu_shows_the_scores_in_digits_and_its_buttons_click()
    {
        using var t = new UiGameScene();
        t.Game.GameManager.AddScore(1234);
        // Refreshing raises the best score to 1234. The point added afterwards changes the current
        // score alone, so the labels differ and a mix-up between them would show. Neither number
        // has a thousands separator.
        t.Game.GameManager.RefreshScore();
        t.Game.GameManager.AddScore(1);
        t.Tick();

        Assert.Equal("1235", t.Controls.MenuScore.Text);
        Assert.Equal("1234", t.Controls.MenuBest.Text);

        var clicks = t.Audio.Clicks;
        t.Tap(t.Controls.MenuSettings);
        t.Tick(30);
        Assert.Equal(["SettingsWindow"], t.ActiveWindows);
        Assert.Equal(clicks + 1, t.Audio.Clicks);
    }

    [Fact]
    public void The_game_screen_shows_the_score_and_its_pause_button_clicks()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Game.GameManager.AddScore(42);
        t.Tick();
        Assert.Equal("42", t.Controls.GameScore.Text);

        var clicks = t.Audio.Clicks;
        t.Tap(t.Controls.GamePause);
        Assert.Equal(clicks + 1, t.Audio.Clicks);
        // Checked without a tick: the pause window counts as active as soon as the button is
        // tapped.
        Assert.Equal(["PauseWindow"], t.ActiveWindows);
    }
}

[Collection(BoardSceneCollection.NAME)]
public class QuitButtonTests
{
    [Fact]
    public void The_quit_button_shows_only_where_the_platform_can_quit_and_then_quits_with_a_click()
    {
        using var t = new UiGameScene();
        Assert.False(t.Controls.MenuQuit.SceneObject.ActiveSelf, "a phone's menu has no quit button");

        var quits = 0;
        // Supplying a quit action is what makes the button appear, one frame later. The counter
        // takes the place of a real quit, so the test goes on running and can tell that the action
        // ran exactly once.
        t.Ui.MenuScreen.SetQuitAction(() => quits++);
        t.Tick();
        Assert.True(t.Controls.MenuQuit.SceneObject.ActiveSelf);
        var clicks = t.Audio.Clicks;

        t.Tap(t.Controls.MenuQuit);
        Assert.Equal(1, quits);
        Assert.Equal(clicks + 1, t.Audio.Clicks);
    }
}
