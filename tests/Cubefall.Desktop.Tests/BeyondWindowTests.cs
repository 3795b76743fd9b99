/*
 * Drives the real game window with clicks, drags and key presses, and judges the result from
 * screenshots, either against reference pictures or by sampling colours at known points. Tests
 * that need a certain state write a saved match into a data folder before starting the game there,
 * because the game loads it at startup. Control positions are given from the window's centre in
 * reference units and turned into pixels. Most steps first wait for an expected colour or a
 * settled picture, so that the next input does not reach a screen still changing.
 */
using System.Numerics;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The game-over summary, the statistics window, the how-to-play and the high-contrast theme in the real
/// window, reached by real clicks, each compared with its reference picture per language (German for the
/// fitting of long labels).
/// </summary>
public sealed class BeyondWindowTests
{
    public static TheoryData<string> Languages => new() { "en", "ar", "hi", "de" };

    /// <summary>
    /// A saved match that ends as it loads (its hanging group has no room), with a 1024 on the board, a
    /// score of 130 over a best of 100, and a record of sixteen earlier matches.
    /// </summary>
    private static void WriteEndedMatch(string dataDir)
    {
        // Eight cells fill row 0 with differing neighbours; the last two stand high up, at rows 14
        // and 13. The highest type, 9 at (0, 0), agrees with the saved maxCubeType.
        var cells = new (int X, int Y, int Type)[] { (0, 0, 9), (1, 0, 4), (2, 0, 2), (3, 0, 5), (4, 0, 7), (5, 0, 1), (6, 0, 3), (7, 0, 6), (3, 14, 2), (5, 13, 0) };
        var movement = new SaveDictionary();
        movement.SetInt("state", (int)MovementStateType.Waiting);
        movement.SetBool("has", true);
        movement.SetInt("index", 0);
        movement.SetInt("cube1", 1);
        movement.SetInt("cube2", 2);
        movement.SetInt("cube3", 3);
        // The list of recent scores has sixteen entries, as many as the games count. The 3725.4
        // seconds come to 1 hour, 2 minutes and 5.4 seconds.
        var stats = new SaveDictionary();
        stats.SetInt("games", 16);
        stats.SetInt("merges", 342);
        stats.SetDouble("seconds", 3725.4);
        stats.SetInt("bestAtStart", 100);
        stats.SetString("recent", "40,12,77,95,60,33,120,88,41,150,72,64,99,101,58,100");
        var save = new SaveDictionary();
        save.SetInt("score", 130);
        save.SetInt("bestScore", 100);
        save.SetInt("maxCubeType", 9);
        save.SetDictionary(PlayStatistics.SAVE_KEY, stats);
        save.SetDictionary("cubes", SavedGames.Cubes(cells));
        save.SetDictionary("movement", movement);
        SavedGames.Write(dataDir, save);
    }

    /// <summary>A control's place in the language's direction: right to left swaps the sides.</summary>
    private static Vector2 Side(string lang, Vector2 at) => lang == "ar" ? at with { X = -at.X } : at;

    /// <summary>
    /// Near-black counts as black: a channel may reach 11, so a slightly uneven pixel still passes.
    /// </summary>
    private static bool IsBlack(SKColor c) => c.Red < 12 && c.Green < 12 && c.Blue < 12;

    /// <summary>
    /// One run visits the screens in sequence, so each step relies on the one before having left
    /// the right screen open. Picture mismatches are collected and asserted at the end, so one
    /// differing screen does not hide the results of later ones.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Languages))]
    public void The_summary_statistics_how_to_play_and_high_contrast_look_as_their_references(string lang)
    {
        var dataDir = WindowTestHost.NewDataDir("ui-beyond-" + lang);
        WriteEndedMatch(dataDir);
        using var game = WindowTestHost.Start("ui-beyond-" + lang, dataDir, pressPlay: false, "--lang", lang);
        game.MoveMouse(1, 1);
        var failures = new List<string?>();
        // Parks the pointer in the corner, away from the control just clicked, and lets the
        // picture settle before comparing it. The reference name joins screen and language, as in
        // "summary-de".
        void Look(string name)
        {
            game.MoveMouse(1, 1);
            game.WaitUntilSettled(name);
            failures.Add(ReferencePictures.Compare($"{name}-{lang}", game.Screenshot(name), game.ShotDir));
        }

        // The match ended as it loaded: the summary with its new best, then OK back to the menu.
        UiWindowTests.WaitFor(game, "summary", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, Side(lang, UiWindowTests._gameOverPlayAgain))),
            "the loaded match should end at once and show its summary");
        Look("summary");
        // Points passed through Side are mirrored for Arabic: (150, -40) would become (-150, -40).
        // Points passed bare are the same in all four languages.
        game.TapAt(Side(lang, UiLayout.GameOverOk));
        UiWindowTests.WaitFor(game, "menu", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._menuPlay)), "OK should show the menu");

        game.TapAt(Side(lang, UiLayout.MenuStatistics));
        Look("statistics");
        game.TapAt(UiLayout.StatisticsClose);
        UiWindowTests.WaitFor(game, "menu-again", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._menuPlay)), "close should leave the statistics");

        game.TapAt(Side(lang, UiLayout.MenuSettings));
        game.WaitUntilSettled("settings");
        game.TapAt(UiLayout.SettingsHowToPlay);
        Look("howto");
        // Skip has to lead back to the menu, since the next tap aims at the menu's settings
        // control.
        game.TapAt(Side(lang, UiLayout.HowToPlaySkip));
        game.WaitUntilSettled("skipped");

        game.TapAt(Side(lang, UiLayout.MenuSettings));
        game.WaitUntilSettled("settings-again");
        // High contrast is switched on after the other pictures are taken, because it would change
        // their colours too.
        game.TapAt(Side(lang, UiLayout.SettingsContrast));
        game.WaitUntilSettled("contrast-on");
        game.TapAt(UiLayout.SettingsClose);
        var menu = UiWindowTests.WaitFor(game, "contrast-menu", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._menuPlay)), "the settings should close");
        Assert.True(IsBlack(UiWindowTests.At(menu, game, new Vector2(0f, -440f))), "the high-contrast menu's background is black");
        game.TapAt(UiLayout.MenuPlay);
        Look("highcontrast");

        // A null entry means the picture matched; OfType drops those, leaving the messages to
        // report together.
        var problems = failures.OfType<string>().ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [WindowFact]
    public void A_first_game_opens_the_how_to_play_whose_controls_follow_the_keys_and_skip_leaves_the_game()
    {
        using var game = WindowTestHost.Start("ui-first-game", pressPlay: true, "--how-to-play", "first-game");
        // A point 70 units right of the button's middle, used for reading its colour; the tap
        // itself goes to the middle.
        var next = UiLayout.HowToPlayNext + new Vector2(70f, 0f);
        var first = UiWindowTests.WaitFor(game, "1-how-to", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, next)), "a first game should open the how-to-play");

        game.TapAt(UiLayout.HowToPlayNext);
        var mouse = UiWindowTests.WaitFor(game, "2-mouse", s => UiWindowTests.Changed(first, s, game, new Vector2(0f, 40f), new Vector2(380f, 200f)) > 0.02,
            "next should show the controls");
        // The comparison is now with the picture taken after Next, not the first one, so the
        // change measured is the one the key press caused.
        game.Key("Right");
        UiWindowTests.WaitFor(game, "3-keys", s => UiWindowTests.Changed(mouse, s, game, new Vector2(0f, 40f), new Vector2(380f, 200f)) > 0.02,
            "a key press should switch the controls to the keys");

        game.TapAt(UiLayout.HowToPlaySkip);
        // Both conditions are needed: the how-to-play's Next button must be gone and the drop
        // button visible.
        UiWindowTests.WaitFor(game, "4-game", s => !UiWindowTests.IsOrange(UiWindowTests.At(s, game, next)) && UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._drop)),
            "skip should leave the game screen");
    }
}

/// <summary>The volume sliders and the warning rows in the real window.</summary>
public sealed class VolumeAndWarningWindowTests
{
    /// <summary>
    /// Two runs share one data folder. The first sets the volume by dragging and closes, the stored
    /// value is read from disk, and the second must show it.
    /// </summary>
    [WindowFact]
    public void Dragging_the_music_slider_sets_a_volume_between_mute_and_full_that_the_next_run_keeps()
    {
        var dataDir = WindowTestHost.NewDataDir("ui-slider");
        // The slider's middle: the panel's Y cancels out, leaving the music row's own Y.
        var track = UiLayout.SettingsPanel + new Vector2(UiLayout.SETTINGS_SLIDER_X, UiLayout.SettingsMusic.Y - UiLayout.SettingsPanel.Y);
        using (var game = WindowTestHost.Start("ui-slider", dataDir, pressPlay: false, "--open", "settings"))
        {
            game.WaitUntilSettled("settings");
            var right = UiLayout.ToWindow(track + new Vector2((UiLayout.SETTINGS_SLIDER_WIDTH / 2f) - 2f, 0f), game.Width, game.Height);
            // A quarter of the way along the track. With a width of 200, the drag starts at +98
            // from the middle and ends at -50, which is 50 units from the left end, or 0.25.
            var quarter = UiLayout.ToWindow(track - new Vector2(UiLayout.SETTINGS_SLIDER_WIDTH / 4f, 0f), game.Width, game.Height);
            game.Drag((int)right.X, (int)right.Y, (int)(quarter.X - right.X), 0, 8);
            game.WaitUntilSettled("dragged");
            // The game is closed before the preferences file is read, so that the file holds what
            // the run saved.
            Assert.Equal(0, game.CloseGracefully());
        }

        var store = new FilePreferencesStore(Path.Combine(dataDir, "preferences.json"));
        // The fallback of -1 lies outside the accepted range, so a volume that was never stored
        // fails the test.
        var volume = store.GetFloat("music_volume", -1f);
        Assert.InRange(volume, 0.15f, 0.35f);

        // The next run's slider stands where the player left it: filled up to about a quarter, not to the end.
        using var again = WindowTestHost.Start("ui-slider-again", dataDir, pressPlay: false, "--open", "settings");
        var shot = again.Screenshot("settings-again");
        // The samples lie at 10% and 80% of the track, so any volume in the accepted 0.15 to 0.35
        // fills the first and leaves the second empty.
        var nearLeft = UiWindowTests.At(shot, again, track - new Vector2(UiLayout.SETTINGS_SLIDER_WIDTH * 0.4f, 0f));
        var nearRight = UiWindowTests.At(shot, again, track + new Vector2(UiLayout.SETTINGS_SLIDER_WIDTH * 0.3f, 0f));
        Assert.True(UiWindowTests.IsOrange(nearLeft) && !UiWindowTests.IsOrange(nearRight),
            $"the music slider should come back at {volume:0.00}: {nearLeft} near its left end, {nearRight} near its right end (screenshot in {again.ShotDir})");
    }

    [WindowFact]
    public void A_stack_in_the_rows_below_the_spawn_area_tints_them_red()
    {
        // One column of ten resting cubes (rows 0 to 10) that do not merge, and a match waiting for its group.
        var movement = new SaveDictionary();
        // Unlike the ended match, this one stores no "has" flag and no group cubes.
        movement.SetInt("state", (int)MovementStateType.Waiting);
        var save = new SaveDictionary();
        save.SetInt("score", 8);
        // Types alternate 8, 9, 8 going up column 7, so no two touching cubes are equal and the
        // stack keeps its height.
        save.SetDictionary("cubes", SavedGames.Cubes(Enumerable.Range(0, 11).Select(y => (7, y, 8 + (y % 2))).ToList()));
        save.SetDictionary("movement", movement);
        var dataDir = WindowTestHost.NewDataDir("ui-warning");
        SavedGames.Write(dataDir, save);

        using var game = WindowTestHost.Start("ui-warning", dataDir, pressPlay: true);
        using var shot = game.Screenshot("warning");
        var view = Rendering.BoardView.Fit(game.Width, game.Height);
        // The two points differ in height alone, 10.5 against 7, so the comparison isolates the
        // tint of the upper rows.
        var inRows = view.ToScreen(new Vector3(2f, 10.5f, -0.45f), game.Width, game.Height);
        var below = view.ToScreen(new Vector3(2f, 7f, -0.45f), game.Width, game.Height);
        SKColor a = shot.GetPixel((int)inRows.X, (int)inRows.Y), b = shot.GetPixel((int)below.X, (int)below.Y);
        // Red must exceed green by more than 40 at the upper point, and exceed the lower point's
        // red by more than 30; a board tinted evenly all over would fail the second check.
        Assert.True(a.Red > a.Green + 40 && a.Red > b.Red + 30, $"the warning rows should be tinted red: {a} there, {b} below (screenshot in {game.ShotDir})");
    }
}
