/*
 * Checks that the board freezes behind windows and the menu screen, and that play goes on from the
 * same state afterwards. Playing builds a board on which something would happen in every
 * direction, with a cube in the air and a pair ready to merge. Tests then open a window by button,
 * key, gamepad or timer, let time pass, and compare positions or a whole Snapshot. Waiting alone
 * would prove little without such pending moves.
 */
using System.Numerics;
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

/// <summary>Play stands still behind every window and resumes exactly where it stood.</summary>
[Collection(BoardSceneCollection.NAME)]
public class PauseTests
{
    /// <summary>On the game screen with the first group hanging, one cube falling high up and two equal cubes about to merge.</summary>
    private static (UiGameScene T, Cube Falling, Cube MergeA) Playing()
    {
        var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tick(2);
        var controller = t.Game.Board.Controller;
        var falling = controller.CreateCube(3);
        // Starts at height 10.5, well clear of the ground, so any unfrozen frame changes its Y.
        falling.Transform.Position = new Vector3(0f, 10.5f, 0f);
        // Equal types one unit apart, at x = 7 and x = 6, are a merge waiting to happen. While it
        // is held back, the type of the returned cube stays 1.
        var a = controller.CreateCube(1);
        a.Transform.Position = new Vector3(7f, 0f, 0f);
        var b = controller.CreateCube(1);
        b.Transform.Position = new Vector3(6f, 0f, 0f);
        return (t, falling, a);
    }

    /// <summary>
    /// Puts the type and place of every cube and the state, place and angle of the hanging group
    /// into one string, so a single comparison catches a fall, merge, spawn or turn. A missing
    /// group leaves its fields blank instead of throwing.
    /// </summary>
    private static string Snapshot(UiGameScene t) =>
        string.Join(";", t.Game.Board.Controller.GetAllCubes().Select(c => $"{c.CubeType}@{c.Transform.Position.X},{c.Transform.Position.Y}"))
        + $"|{t.Movement.State}|{t.Movement.HasActualGroup}|{t.Movement.actualGroup?.Transform.Position}|{t.Movement.actualGroup?.Rotation.rotAngel}";

    /// <summary>
    /// Each name must match a case in the switch below. "rate" is taken by the default branch, so a
    /// misspelt name would silently test the rate window again.
    /// </summary>
    public static TheoryData<string> Windows => new() { "pause", "settings", "restart", "rate", "leaderboard", "achievements" };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Behind_any_window_nothing_falls_merges_or_spawns_and_no_control_reaches_the_board(string window)
    {
        var (t, falling, _) = Playing();
        // A using declaration cannot take a deconstructed tuple, so the scene gets a second
        // variable that disposes it.
        using var _t = t;
        // A finger already on the board when the window comes: its release must not turn the group.
        var board = new Vector2(270f, 500f);
        t.Scene.Input.Pointers.PointerDown(0, board);
        t.Tick();
        switch (window)
        {
            case "pause": t.Tap(t.Controls.GamePause); break;
            case "settings": t.Menu.ShowSettingsWindow(); break;
            case "restart": t.Menu.ShowRestartWindow(); break;
            case "leaderboard": t.Game.Social.LeaderboardWindow.Show(); break;
            case "achievements": t.Game.Social.AchievementsWindow.Show(); break;
            default: t.Menu.ShowRateGameWindow(); break;
        }

        // The board may still move in the frame in which the window comes up, so the snapshot is
        // taken only after one further tick.
        t.Tick();
        var before = Snapshot(t);

        // Keys, gamepad and a tap on the board side of the screen while the window is up; then three seconds.
        foreach (var key in new[] { Key.Left, Key.Up, Key.Space })
        {
            t.Scene.Input.Keyboard.Press(key);
            t.Tick();
            t.Scene.Input.Keyboard.Release(key);
        }

        t.Scene.Input.Gamepad.SetButton(PadButton.Y, true);
        t.Tick();
        t.Scene.Input.Gamepad.SetButton(PadButton.Y, false);
        // Ends the touch that began before the window opened, at the same spot, which on a running
        // board would count as a tap.
        t.Scene.Input.Pointers.PointerUp(0, board);
        t.Wait(3f);

        Assert.Equal(before, Snapshot(t));
        Assert.True(t.Movement.IsFrozen);
        Assert.True(t.Menu.IsAnyWindowUp, window);
    }

    [Fact]
    public void Closing_the_pause_window_resumes_exactly_where_play_stood()
    {
        var (t, falling, mergeA) = Playing();
        using var _t = t;
        t.Tap(t.Controls.GamePause);
        t.Tick();
        // Read once the freeze has taken hold. The same value must still stand after two seconds
        // and again at the moment the freeze lifts.
        var y = falling.Transform.Position.Y;
        t.Wait(2f);
        Assert.Equal(y, falling.Transform.Position.Y);
        Assert.Equal(1, mergeA.CubeType);

        t.PressBack();
        // Runs only until the freeze lifts, at most 120 frames, so that the height can be checked
        // before the cube has had time to fall.
        for (var i = 0; i < 120 && t.Movement.IsFrozen; i++)
        {
            t.Tick();
        }

        Assert.Empty(t.ActiveWindows);
        Assert.Equal(y, falling.Transform.Position.Y);
        t.Tick(6);
        var fallen = y - falling.Transform.Position.Y;
        // Six frames must bring six frames' worth of fall, within one percent. If the two paused
        // seconds were made up for on resuming, the distance would be many times larger.
        Assert.InRange(fallen, 6 * UiGameScene.FRAME * BoardSceneContent.FALL_SPEED * 0.99f, 6 * UiGameScene.FRAME * BoardSceneContent.FALL_SPEED * 1.01f);
        t.Wait(0.5f);
        Assert.True(t.Game.GameManager.Score > 0, "the pending merge should run once play goes on");
    }

    [Fact]
    public void The_rate_prompt_from_the_games_own_timer_freezes_the_board_like_any_window()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tick(2);
        var group = t.Movement.actualGroup!;
        var angle = group.Rotation.rotAngel;

        // The player's finger is down on the board when the prompt's timer (five minutes from start-up) runs out.
        var board = new Vector2(270f, 500f);
        t.Scene.Input.Pointers.PointerDown(0, board);
        // 3100 steps of 0.1 s make 310 s, just past the five minutes, with far fewer frames than
        // the normal step would need.
        t.Tick(3100, 0.1f);
        Assert.Contains("RateGameWindow", t.ActiveWindows);
        t.Scene.Input.Pointers.PointerUp(0, board);
        t.Wait(1f);

        // The same group at the same angle, still waiting, shows that lifting the finger neither
        // dropped nor turned it.
        Assert.Same(group, t.Movement.actualGroup);
        Assert.Equal(angle, group.Rotation.rotAngel);
        Assert.Equal(MovementStateType.Waiting, t.Movement.State);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void P_and_escape_open_the_pause_window_during_play_and_close_it_again_each_time(Key key)
    {
        var (t, _, _) = Playing();
        using var _t = t;

        // Three rounds with the same key show that closing leaves nothing behind that would stop
        // the next opening.
        for (var round = 0; round < 3; round++)
        {
            t.Scene.Input.Keyboard.Press(key);
            t.Tick();
            t.Scene.Input.Keyboard.Release(key);
            t.Tick(30);
            Assert.Equal(["PauseWindow"], t.ActiveWindows);
            Assert.True(t.Movement.IsFrozen);

            t.Scene.Input.Keyboard.Press(key);
            t.Tick();
            t.Scene.Input.Keyboard.Release(key);
            t.Tick(60);
            Assert.Empty(t.ActiveWindows);
            Assert.False(t.Movement.IsFrozen);
        }
    }

    [Fact]
    public void The_gamepads_start_opens_the_pause_window_and_b_the_back_key_closes_it()
    {
        var (t, _, _) = Playing();
        using var _t = t;
        var pad = t.Scene.Input.Gamepad;
        // The pad is reported as connected before any button is set.
        pad.SetConnected(true);

        pad.SetButton(PadButton.Start, true);
        t.Tick();
        pad.SetButton(PadButton.Start, false);
        t.Tick(30);
        Assert.Equal(["PauseWindow"], t.ActiveWindows);

        pad.SetButton(PadButton.B, true);
        t.Tick();
        pad.SetButton(PadButton.B, false);
        t.Tick(60);
        Assert.Empty(t.ActiveWindows);
        Assert.False(t.Movement.IsFrozen);
    }

    [Fact]
    public void The_board_stands_still_while_the_menu_screen_is_shown()
    {
        var (t, falling, _) = Playing();
        using var _t = t;
        t.Menu.ShowMainMenuScreen();
        // One tick lets the change of screen take effect before the height is read.
        t.Tick();
        var y = falling.Transform.Position.Y;

        t.Wait(1f);

        Assert.Equal(y, falling.Transform.Position.Y);
    }
}
