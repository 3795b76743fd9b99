/*
 * Plays the game in a real window with keys and clicks and reads the result from screenshots. Two
 * kinds of evidence are used: the colour at a known point tells which screen or window is open,
 * and the share of changed pixels in a region tells whether something moved there. Points are
 * given from the window's centre in layout units and converted for the current size. Before a
 * picture serves as a reference, the tests wait until the window has settled, because a running
 * animation would count as a change.
 */
using System.Numerics;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// Desktop play in the real window with real X input: the pause that freezes the board, clicks of no
/// length, keyboard-only menus, fullscreen across runs and the wide layout.
/// </summary>
public sealed class DesktopPlayWindowTests
{
    /// <summary>
    /// The probe points lie left of the button centres, on the fill and away from the label, whose
    /// pixels would have another colour. Clicks go to the centres themselves.
    /// </summary>
    private static readonly Vector2 _menuPlay = UiLayout.MenuPlay - new Vector2(175f, 0f);
    private static readonly Vector2 _drop = UiLayout.DropAtReference - new Vector2(78f, 0f);
    private static readonly Vector2 _pauseContinue = UiLayout.PauseContinue - new Vector2(165f, 0f);
    private static readonly Vector2 _settingsClose = UiLayout.SettingsClose - new Vector2(165f, 0f);

    private static bool Orange(SKBitmap s, WindowTestHost g, Vector2 at) => UiWindowTests.IsOrange(UiWindowTests.At(s, g, at));

    private static bool Slate(SKBitmap s, WindowTestHost g, Vector2 at) => UiWindowTests.IsSlate(UiWindowTests.At(s, g, at));

    [WindowFact]
    public void Behind_the_pause_window_the_board_stands_still_and_the_keys_do_nothing_until_it_closes()
    {
        using var game = WindowTestHost.Start("pause-freeze");
        // Board rows 0 to 16 as a pixel region; comparing this part alone keeps changes elsewhere
        // on the screen out of the result.
        var board = Pictures.Rows(game.Width, game.Height, 0, 16);
        game.WaitForShot("1-playing", s => Orange(s, game, _drop), "the game screen should show");

        // Drop the group and pause at once: its cubes stop in mid-fall.
        game.Keys("space", "p");
        game.WaitForShot("2-paused", s => Orange(s, game, _pauseContinue), "P should open the pause window").Dispose();
        // The pause window may still be moving when its button is first seen, and that would look
        // like drift in the comparison below.
        game.WaitUntilSettled("2-paused-settled");
        var first = game.Screenshot("3-paused");
        Thread.Sleep(1000);
        var second = game.Screenshot("4-paused-a-second-later");
        var drift = Pictures.ChangedShare(first, second, board);
        // The share must be exactly zero, as a cube falling slowly changes just a few pixels in a
        // second.
        Assert.True(drift == 0, $"behind the pause window the board should stand still, but {drift:P3} of it changed in a second");

        // The arrows and Space move the window's focus now, not the group: the board beside the panel stays.
        game.Keys("Left", "Up", "Right", "Down", "space");
        game.WaitUntilSettled("5-settling");
        var keyed = game.Screenshot("5-after-keys");
        Assert.True(Orange(keyed, game, _pauseContinue), "the keys should leave the pause window open");
        // Moving the focus changes the panel itself, so only the rows above and below it are
        // compared.
        Assert.True(BesidePanel(second, keyed, game) == 0, "the keys should not reach the board behind the pause window");

        game.Keys("Escape");
        // Two conditions are needed: the button's colour shows that the window has closed, and a
        // change of more than 1% beside the panel shows that the cubes are moving again.
        game.WaitForShot("6-resumed", s => !Orange(s, game, _pauseContinue) && BesidePanel(second, s, game) > 0.01,
            "after Escape the window should close and the cubes fall on");
    }

    [WindowFact]
    public void Clicks_of_no_length_each_act()
    {
        // The game is left on its menu, since pressing play is itself one of the clicks under
        // test.
        using var game = WindowTestHost.Start("zero-length-clicks", pressPlay: false);
        game.WaitForShot("1-menu", s => Orange(s, game, _menuPlay), "the menu should show");

        game.ClickAt(UiLayout.MenuPlay);
        game.WaitForShot("2-game", s => Orange(s, game, _drop) && !Orange(s, game, _menuPlay), "a click on play should show the game screen");

        game.ClickAt(UiLayout.GamePause);
        game.WaitForShot("3-pause", s => Orange(s, game, _pauseContinue), "a click on the pause button should open the pause window");

        game.ClickAt(UiLayout.PauseContinue);
        game.WaitForShot("4-continued", s => !Orange(s, game, _pauseContinue) && Orange(s, game, _drop), "a click on continue should close it").Dispose();
        game.WaitUntilSettled("4-settling");
        // Taken after the window has settled, so that a later change in the top rows comes from
        // the turn and not from the closing pause window.
        var playing = game.Screenshot("5-before-turn");

        // The waiting group is near the top of the board, so its turn shows in rows 11.5 to 16; a
        // change of more than 2% of that region counts.
        var top = Pictures.Rows(game.Width, game.Height, 11.5f, 16f);
        game.ClickAt(new Vector2(0f, 60f));
        game.WaitForShot("6-turned", s => Pictures.ChangedShare(playing, s, top) > 0.02, "a click on the board should turn the group");
    }

    [WindowFact]
    public void The_keyboard_alone_goes_from_the_menu_through_the_settings_and_back_into_play()
    {
        using var game = WindowTestHost.Start("keyboard-menus", pressPlay: false);
        // Moves the pointer into the window's corner, away from the play button whose surroundings
        // are compared between pictures.
        game.MoveMouse(1, 1);
        var menu = game.WaitForShot("1-menu", s => Orange(s, game, _menuPlay), "the menu should show");

        // The first key shows the focus on play; up reaches a corner button, right the settings button, Enter opens the window.
        game.Keys("Down");
        // The region is larger than the button's fill so that it takes in the ring around it.
        var focused = game.WaitForShot("2-focus", s => Pictures.ChangedShare(menu, s, Around(game, UiLayout.MenuPlay, new Vector2(400f, 116f))) > 0.02,
            "a key should show a focus ring around play");
        game.Keys("Up", "Right", "Return");
        game.WaitForShot("3-settings", s => Slate(s, game, _settingsClose), "Enter on the settings button should open the settings").Dispose();
        game.WaitUntilSettled("3-settling");
        var settings = game.Screenshot("3-settings-shown");

        // The focus starts on the language list: Enter opens it, Escape closes only the list.
        var list = Around(game, UiLayout.SettingsLanguage + new Vector2(0f, -300f), new Vector2(200f, 400f));
        game.Keys("Return");
        game.WaitForShot("4-list", s => Pictures.ChangedShare(settings, s, list) > 0.2, "Enter should open the language list");
        game.Keys("Escape");
        game.WaitForShot("5-list-closed", s => Pictures.ChangedShare(settings, s, list) < 0.02 && Slate(s, game, _settingsClose),
            "Escape should close the list and leave the settings open");

        // Down through the rows (two volume sliders, two display toggles, three links) to the close button,
        // Enter closes; the focus comes back to the settings button.
        game.Keys("Down", "Down", "Down", "Down", "Down", "Down", "Down", "Down", "Return");
        game.WaitForShot("6-menu-again", s => Orange(s, game, _menuPlay), "Enter on close should close the settings (the menu shows unshaded)");

        // Down to play, Enter: the game screen.
        game.Keys("Down", "Return");
        // The drop button alone would not prove that the menu has gone, so the play button's
        // colour must be absent as well.
        game.WaitForShot("7-game", s => Orange(s, game, _drop) && !Orange(s, game, _menuPlay), "Enter on play should start the game");
        focused.Dispose();
        settings.Dispose();
    }

    [WindowFact]
    public void Fullscreen_toggles_with_f11_and_alt_enter_and_is_remembered_across_a_restart()
    {
        // All three runs use this folder, which is how the window state passes from one to the
        // next. Each run has to end before the next one opens the folder.
        var dataDir = WindowTestHost.NewDataDir("fullscreen");
        (int, int) screen;
        using (var first = WindowTestHost.Start("fullscreen", dataDir, pressPlay: false))
        {
            screen = first.ScreenSize();
            first.WaitForShot("0-menu", s => Orange(s, first, _menuPlay), "the menu should show", 15);
            first.Keys("F11");
            Assert.True(WindowTestHost.WaitUntil(() => first.WindowSize() == screen), $"F11 should fill the {screen} screen, the window is {first.WindowSize()}");
            first.Screenshot("1-fullscreen").Dispose();
            Assert.Equal(0, first.CloseGracefully());
        }

        // A size is given on the command line, yet the remembered fullscreen state must win at the
        // start; the size then shows when Alt+Enter returns to a window.
        using (var second = WindowTestHost.Start("fullscreen", dataDir, pressPlay: false, ["--width", "540", "--height", "960"], keepShots: true))
        {
            Assert.True(WindowTestHost.WaitUntil(() => second.WindowSize() == screen), $"the next run should start in fullscreen, the window is {second.WindowSize()}");
            second.WaitForShot("1-fullscreen-again", s => UiWindowTests.IsOrange(PixelAt(s, _menuPlay)), "the menu should show in fullscreen", 15);
            second.Keys("alt+Return");
            Assert.True(WindowTestHost.WaitUntil(() => second.WindowSize() == (540, 960)), $"Alt+Enter should return to the window, which is {second.WindowSize()}");
            Assert.Equal(0, second.CloseGracefully());
        }

        // No size is passed this time, so the run shows that leaving fullscreen was remembered as
        // well.
        using var third = WindowTestHost.Start("fullscreen", dataDir, pressPlay: false, [], keepShots: true);
        Assert.True(WindowTestHost.WaitUntil(() => third.WindowSize() == (540, 960)), $"the third run should open as a 540 × 960 window again, not {third.WindowSize()}");
        third.Screenshot("2-windowed").Dispose();
    }

    [WindowFact]
    public void A_wide_window_shows_the_board_over_the_whole_height_with_score_and_controls_beside_it()
    {
        // The window needs the wide virtual screen.
        using var game = WindowTestHost.Start("wide", WindowTestHost.NewDataDir("wide"), pressPlay: true, ["--width", "1920", "--height", "1080"], keepShots: false, VirtualScreen.WIDE);
        Assert.Equal((1920, 1080), (game.Width, game.Height));

        // The drop button sits in the card right of the board, in its middle; the bottom strip is gone.
        var controls = new Vector2(UiLayout.WIDE_SIDE_GAP + (UiLayout.WideControlsCard.X / 2f), -60f);
        var shot = game.WaitForShot("wide", s => Orange(s, game, controls - new Vector2(80f, 0f)), "the drop button should be in the card beside the board");
        Assert.False(Orange(shot, game, _drop), "nothing orange should remain where the tall layout has its drop button");

        // The board's well spans nearly the whole height.
        var board = Pictures.Rows(game.Width, game.Height, 0, 16);
        // More than 864 of the 1080 pixels must belong to rows 0 to 16.
        Assert.True(board.Height > 1080 * 0.8, $"the board should take most of the height, it takes {board.Height} px");
    }

    [WindowFact]
    public void Quit_on_the_main_menu_ends_the_game_and_saves_it_as_the_close_button_does()
    {
        using var game = WindowTestHost.Start("quit");
        game.WaitForShot("1-playing", s => Orange(s, game, _drop), "the game screen should show");
        // Dropping one group makes sure that play has changed before the game is left.
        game.Keys("space");
        game.WaitUntilSettled("1-landed");
        game.Keys("Escape");
        game.WaitForShot("2-pause", s => Orange(s, game, _pauseContinue), "Escape should open the pause window");
        game.ClickAt(UiLayout.PauseMainMenu);
        game.WaitForShot("3-menu", s => Orange(s, game, _menuPlay), "main menu should show the menu");

        game.ClickAt(UiLayout.MenuQuit);
        // Waits up to 15 seconds for the process to end by itself. The store is read after that,
        // so it holds what was written on the way out.
        Assert.Equal(0, game.WaitForExit(15000));
        var store = File.ReadAllText(Path.Combine(game.DataDir, "preferences.json"));
        Assert.Contains("\"save\"", store, StringComparison.Ordinal);
        Assert.Contains("\"window_width\"", store, StringComparison.Ordinal);
        Assert.Contains("Final score", game.Output, StringComparison.Ordinal);
    }

    // A point given from the centre in a screenshot of any size (the window's size may have changed since it opened).
    private static SKColor PixelAt(SKBitmap shot, Vector2 fromCentre)
    {
        var p = UiLayout.ToWindow(fromCentre, shot.Width, shot.Height);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    // The board's rows above and below the pause window's panel.
    private static double BesidePanel(SKBitmap a, SKBitmap b, WindowTestHost game) => Math.Max(
        Pictures.ChangedShare(a, b, Pictures.Rows(game.Width, game.Height, 13.4f, 16f)),
        Pictures.ChangedShare(a, b, Pictures.Rows(game.Width, game.Height, 0f, 2.5f)));

    private static SKRectI Around(WindowTestHost game, Vector2 fromCentre, Vector2 size)
    {
        // The scale is the smaller of the two ratios to the 540 by 960 layout. In a 270 by 480
        // window it is 0.5, so a region of 400 by 116 units becomes 200 by 58 pixels centred on
        // the point.
        var c = UiLayout.ToWindow(fromCentre, game.Width, game.Height);
        var scale = MathF.Min(game.Width / 540f, game.Height / 960f);
        return SKRectI.Create((int)(c.X - (size.X * scale / 2)), (int)(c.Y - (size.Y * scale / 2)), (int)(size.X * scale), (int)(size.Y * scale));
    }
}
