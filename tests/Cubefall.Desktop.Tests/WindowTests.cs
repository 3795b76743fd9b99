/*
 * Runs the game as a separate process and judges it from outside, by screenshots for the window
 * tests and by exit code and error text for the refused starts. A window test starts its own host,
 * takes a settled baseline through StillPicture, sends input, sleeps while the motion plays out
 * and compares a new screenshot with the baseline. Comparisons are shares of changed pixels within
 * a band of board rows, so the thresholds are fractions, not pixel counts. Slides go through
 * AssertShift, which also measures how far the picture moved.
 */
namespace Cubefall.Desktop.Tests;

/// <summary>
/// The real executable in a real window: X input from xdotool, screenshots from the X server. Each test
/// first proves the picture holds still without input, so a change afterwards is the input's doing.
/// </summary>
public sealed class WindowTests
{
    // Board rows where the new group hangs (12–15) and the floor rows.
    private const float HANGING_FROM = 11.5f;
    /// <summary>
    /// Also bounds the whole-board region in StillPicture, so lowering it would shrink the
    /// stillness check too.
    /// </summary>
    private const float HANGING_TO = 16f;

    [WindowFact]
    public void A_tap_turns_the_hanging_group()
    {
        using var game = WindowTestHost.Start("tap");
        var (before, top) = StillPicture(game);

        game.Tap(game.Width / 2, game.Height / 2);
        Thread.Sleep(400);
        var after = game.Screenshot("after-tap");

        // The 2% needed here is twenty times the 0.1% drift StillPicture tolerates, so leftover
        // noise cannot pass for a turn.
        Assert.True(Pictures.ChangedShare(before, after, top) > 0.02, "the top rows should change after a tap");
        var cell = Pictures.CellPixels(game.Width, game.Height);
        var (_, remaining, unshifted) = Pictures.BestShift(before, after, top, (int)(cell * 3));
        // Tells a turn from a slide: if 10% of the pixels changed, even the best sideways shift
        // must leave over 4% unexplained. AssertShift demands under 2.5% for the same change, so
        // no result can count as both.
        Assert.True(remaining > unshifted * 0.4, $"a turn is not a sideways shift, yet a shift leaves only {remaining:P1} of {unshifted:P1} changed");
    }

    [WindowFact]
    public void A_horizontal_drag_slides_the_group_the_way_the_finger_moves()
    {
        using var game = WindowTestHost.Start("drag");
        var (before, top) = StillPicture(game);

        // A quarter of the width to the right: two columns, following the finger.
        game.Drag(game.Width / 4, game.Height / 2, game.Width / 4, 0, steps: 10);
        Thread.Sleep(400);
        var after = game.Screenshot("after-drag");

        AssertShift(game, before, after, top, columns: 2);
    }

    [WindowFact]
    public void An_upward_swipe_drops_the_group_to_the_floor()
    {
        using var game = WindowTestHost.Start("swipe");
        var (before, top) = StillPicture(game);
        var floor = Pictures.Rows(game.Width, game.Height, 0, 2);

        // Screen y grows downwards, so the negative distance moves up: in a window 1000 px high
        // the drag runs from 700 to 500.
        game.Drag(game.Width / 2, (int)(game.Height * 0.7), 0, -(int)(game.Height * 0.2), steps: 6);
        Thread.Sleep(300);
        var falling = game.Screenshot("after-swipe");
        Thread.Sleep(2500);
        var landed = game.Screenshot("landed");

        // Checked separately from the landing, because floor rows alone would not show that the
        // group left the top soon after the swipe.
        Assert.True(Pictures.ChangedShare(before, falling, top) > 0.02, "the group should have left the top rows");
        Assert.True(Pictures.ChangedShare(before, landed, floor) > 0.05, "the dropped cubes should stand on the floor");
    }

    [WindowFact]
    public void The_keyboard_slides_turns_and_drops()
    {
        using var game = WindowTestHost.Start("keys");
        var (before, top) = StillPicture(game);
        var floor = Pictures.Rows(game.Width, game.Height, 0, 2);

        game.Key("Left");
        Thread.Sleep(400);
        var slid = game.Screenshot("after-left");
        AssertShift(game, before, slid, top, columns: -1);

        game.Key("Up");
        Thread.Sleep(400);
        var turned = game.Screenshot("after-up");
        // Compared with the picture after the slide, not the first one, so the slide's own change
        // cannot satisfy this check.
        Assert.True(Pictures.ChangedShare(slid, turned, top) > 0.02, "Up should turn the group");

        game.Key("space");
        Thread.Sleep(2500);
        var dropped = game.Screenshot("after-space");
        Assert.True(Pictures.ChangedShare(turned, dropped, floor) > 0.05, "Space should drop the group to the floor");
    }

    [WindowFact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits()
    {
        using var game = WindowTestHost.Start("lock");
        using var second = WindowTestHost.StartGame(["--data-dir", game.DataDir, "--frames", "5"], game.Display);
        // Reading to the end before waiting keeps the child from blocking on a full error pipe.
        var error = second.StandardError.ReadToEnd();

        Assert.True(second.WaitForExit(20000), "the second game should exit at once");
        Assert.Equal(4, second.ExitCode);
        Assert.Contains("already running with the data folder", error, StringComparison.Ordinal);

        // Started from a menu there is no terminal: the reason is kept in the data folder's log folder too.
        var startupLog = Path.Combine(game.DataDir, "logs", "cubefall-startup.log");
        Assert.True(File.Exists(startupLog), "the refused start should leave its reason in " + startupLog);
        Assert.Contains("already running with the data folder", File.ReadAllText(startupLog), StringComparison.Ordinal);
    }

    /// <summary>
    /// These starts are refused over their arguments, so no host is set up. The first argument is
    /// the option at fault, and the message has to name it.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--width", "100")]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    public void Bad_options_give_a_clear_message_and_exit_code_2(params string[] args)
    {
        using var game = WindowTestHost.StartGame(args);
        var error = game.StandardError.ReadToEnd();

        Assert.True(game.WaitForExit(20000));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(args[0], error, StringComparison.Ordinal);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
    }

    // Two screenshots half a second apart without input must match over the whole board.
    private static (SkiaSharp.SKBitmap Picture, SkiaSharp.SKRectI Top) StillPicture(WindowTestHost game)
    {
        var top = Pictures.Rows(game.Width, game.Height, HANGING_FROM, HANGING_TO);
        var board = Pictures.Rows(game.Width, game.Height, 0, HANGING_TO);
        var first = game.Screenshot("before");
        Thread.Sleep(500);
        var second = game.Screenshot("before-again");
        var drift = Pictures.ChangedShare(first, second, board);
        Assert.True(drift < 0.001, $"without input the board should hold still, but {drift:P2} of it changed");
        // Hands back the later picture, the one closest in time to the input that follows.
        return (second, top);
    }

    /// <summary>
    /// Positive columns mean right, negative left. With 40 px cells, two columns expect 80 px, and
    /// a best shift strictly between 68 and 92 passes.
    /// </summary>
    private static void AssertShift(WindowTestHost game, SkiaSharp.SKBitmap before, SkiaSharp.SKBitmap after, SkiaSharp.SKRectI top, int columns)
    {
        var cell = Pictures.CellPixels(game.Width, game.Height);
        // The three cells passed here exceed the two columns callers expect at most, so an
        // overshoot can still be measured.
        var (shift, remaining, unshifted) = Pictures.BestShift(before, after, top, (int)(cell * 3));
        var expected = columns * cell;
        Assert.True(unshifted > 0.02, "the group should have moved");
        Assert.True(Math.Abs(shift - expected) < cell * 0.3f, $"expected a shift of {expected:F0} px ({columns} columns), the best shift is {shift} px");

        // What a shift leaves is the board behind the group and the cubes' sides, seen at a new angle.
        Assert.True(remaining < unshifted * 0.25, $"a slide should be a shift of the group, but it leaves {remaining:P1} of {unshifted:P1} changed");
    }
}
