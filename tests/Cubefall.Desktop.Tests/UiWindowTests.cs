/*
 * Drives the game's menu, pause and settings windows by clicks and checks, after each one, that
 * the expected screen is there, then tests how the options behind such runs are parsed. The
 * navigation test samples one pixel per button and waits for its colour, so each click is sent
 * only once the screen it belongs to has shown. The look test goes through the same screens per
 * language and compares them with reference pictures. The option tests call the parser directly
 * and need no window.
 */
using System.Numerics;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The interface in the real window, driven by real X clicks: where each step lands is proven by the
/// colours at the controls' places in screenshots (the primary buttons are orange, the others slate).
/// </summary>
public sealed class UiWindowTests
{
    /// <summary>
    /// Red must be 191 or more, green 111 to 184 and blue at most 109. The red range cannot overlap
    /// that of IsSlate, so no pixel counts as both.
    /// </summary>
    internal static bool IsOrange(SKColor c) => c.Red > 190 && c.Green is > 110 and < 185 && c.Blue < 110;

    internal static bool IsSlate(SKColor c) => c.Red is > 40 and < 80 && c.Green is > 50 and < 90 && c.Blue is > 75 and < 120;

    // Points on the buttons' fill, clear of their labels and icons: near the left (or right) end.
    internal static readonly Vector2 _menuPlay = UiLayout.MenuPlay - new Vector2(175f, 0f);
    /// <summary>
    /// The label sits in the middle of a button, so sampling there could hit a letter and miss the
    /// fill colour.
    /// </summary>
    internal static readonly Vector2 _drop = UiLayout.DropAtReference - new Vector2(78f, 0f);
    internal static readonly Vector2 _pauseContinue = UiLayout.PauseContinue - new Vector2(165f, 0f);
    internal static readonly Vector2 _settingsClose = UiLayout.SettingsClose - new Vector2(165f, 0f);
    /// <summary>
    /// The two lower game-over buttons are sampled at opposite ends, this one to the right and play
    /// again to the left.
    /// </summary>
    internal static readonly Vector2 _gameOverOk = UiLayout.GameOverOk + new Vector2(70f, 0f);
    internal static readonly Vector2 _gameOverPlayAgain = UiLayout.GameOverPlayAgain - new Vector2(70f, 0f);
    internal static readonly Vector2 _gameOverLeaderboard = UiLayout.GameOverLeaderboard + new Vector2(165f, 0f);

    internal static SKColor At(SKBitmap shot, WindowTestHost game, Vector2 fromCentre)
    {
        // Layout points are measured from the window's centre, while the bitmap counts pixels from
        // its top left corner, so the point is converted for the window's actual size first.
        var p = UiLayout.ToWindow(fromCentre, game.Width, game.Height);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>The screenshot once <paramref name="condition"/> holds, polled for up to <paramref name="seconds"/>.</summary>
    internal static SKBitmap WaitFor(WindowTestHost game, string name, Func<SKBitmap, bool> condition, string what, double seconds = 5) =>
        game.WaitForShot(name, condition, what, seconds);

    internal static double Changed(SKBitmap a, SKBitmap b, WindowTestHost game, Vector2 fromCentre, Vector2 size)
    {
        var c = UiLayout.ToWindow(fromCentre, game.Width, game.Height);
        // The centre is converted to window pixels but the size is taken as pixels already. A size
        // of 380 by 44 gives a region that starts 190 left of and 22 above the centre.
        var region = SKRectI.Create((int)(c.X - (size.X / 2)), (int)(c.Y - (size.Y / 2)), (int)size.X, (int)size.Y);
        return Pictures.ChangedShare(a, b, region);
    }

    [WindowFact]
    public void Menu_play_pause_settings_a_language_close_and_back_to_the_main_menu()
    {
        using var game = WindowTestHost.Start("ui-navigation", pressPlay: false);
        WaitFor(game, "1-menu", s => IsOrange(At(s, game, _menuPlay)), "the menu's play button should show");

        game.TapAt(UiLayout.MenuPlay);
        // The menu's button must be gone as well as the drop button present, so a picture taken
        // before the switch is not accepted.
        WaitFor(game, "2-game", s => !IsOrange(At(s, game, _menuPlay)) && IsOrange(At(s, game, _drop)),
            "play should show the game screen with its drop button");

        game.TapAt(UiLayout.GamePause);
        WaitFor(game, "3-pause", s => IsOrange(At(s, game, _pauseContinue)), "the pause window's continue button should show");

        game.TapAt(UiLayout.PauseSettings);
        // Kept as the English picture that the German one is compared with below. The pause
        // window's orange button must have vanished, which shows that the settings replaced it and
        // do not just lie over it.
        var settings = WaitFor(game, "4-settings", s => IsSlate(At(s, game, _settingsClose)) && !IsOrange(At(s, game, _pauseContinue)),
            "the settings window should replace the pause window");

        game.TapAt(UiLayout.SettingsLanguage);
        // No button colour marks the open list, so the test waits for a still picture before it
        // taps an entry.
        game.WaitUntilSettled("4-language-list");
        // Y grows upwards in layout units, so subtracting two steps from the first entry reaches
        // the third one, German.
        var deutsch = UiLayout.SettingsLanguage + UiLayout.LanguageEntryOffset - new Vector2(0f, 2 * UiLayout.LANGUAGE_ENTRY_STEP);
        game.TapAt(deutsch);
        game.WaitUntilSettled("5-german");
        var german = game.Screenshot("5-german");
        // The title's centre lies 50 units (24 + 26) below the panel's upper edge, which is half
        // the panel's height above its centre.
        var title = UiLayout.SettingsPanel + new Vector2(0f, (UiLayout.SETTINGS_PANEL_HEIGHT / 2f) - 24f - 26f);
        // More than 2% of the region must differ, so a few stray pixels do not pass for a new
        // text.
        Assert.True(Changed(settings, german, game, title, new Vector2(380f, 44f)) > 0.02, "the settings title should change language");
        Assert.True(Changed(settings, german, game, UiLayout.SettingsClose, new Vector2(300f, 50f)) > 0.02, "the close label should change language");

        game.TapAt(UiLayout.SettingsClose);
        WaitFor(game, "6-closed", s => !IsSlate(At(s, game, _settingsClose)) && IsOrange(At(s, game, _drop)),
            "closing the settings should leave the game screen");

        game.TapAt(UiLayout.GamePause);
        WaitFor(game, "7-pause", s => IsOrange(At(s, game, _pauseContinue)), "the pause window should open again");
        game.TapAt(UiLayout.PauseMainMenu);
        WaitFor(game, "8-menu", s => IsOrange(At(s, game, _menuPlay)), "main menu should show the menu screen");
    }

    /// <summary>
    /// Arabic brings a right-to-left script and Hindi a script with joined letter forms, beside
    /// plain English.
    /// </summary>
    public static TheoryData<string> Languages => new() { "en", "ar", "hi" };

    [WindowTheory]
    [MemberData(nameof(Languages))]
    public void The_menu_and_the_game_screen_look_as_their_references(string lang)
    {
        using var game = WindowTestHost.Start("ui-look-" + lang, pressPlay: false, "--lang", lang);
        game.MoveMouse(1, 1);
        // Takes one entry per screen, null when the picture matches. Collecting them lets the test
        // go through all four screens and report every mismatch at once.
        var failures = new List<string?>();
        var menu = WaitFor(game, "menu", s => IsOrange(At(s, game, _menuPlay)), "the menu should show");
        failures.Add(ReferencePictures.CompareWhenShown($"menu-{lang}", game, "menu", seconds: 3));
        menu.Dispose();

        game.TapAt(UiLayout.MenuPlay);
        // The tap left the pointer where the button was; it is moved away so that no hover look
        // spoils the comparison.
        game.MoveMouse(1, 1);
        failures.Add(ReferencePictures.CompareWhenShown($"game-{lang}", game, "game", seconds: 4));

        game.TapAt(UiLayout.GamePause);
        game.MoveMouse(1, 1);
        failures.Add(ReferencePictures.CompareWhenShown($"pause-{lang}", game, "pause", seconds: 3));

        game.TapAt(UiLayout.PauseSettings);
        game.MoveMouse(1, 1);
        failures.Add(ReferencePictures.CompareWhenShown($"settings-{lang}", game, "settings", seconds: 3));

        // OfType drops the nulls, so only the messages of screens that differ remain.
        var problems = failures.OfType<string>().ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>
/// Checks both outcomes of the parser: options with a null error, or null options with a message.
/// </summary>
public class InterfaceOptionsTests
{
    [Fact]
    public void The_language_the_simulated_safe_area_and_a_window_to_open_are_read()
    {
        var options = GameOptions.Parse(["--lang", "ar", "--safe-area", "0,44,540,880", "--open", "rate"], out var error);

        Assert.Null(error);
        Assert.Equal("ar", options!.Language);
        Assert.Equal((0, 44, 540, 880), options.SafeArea);
        Assert.Equal("rate", options.OpenWindow);
    }

    /// <summary>
    /// The cases are an unknown language, three numbers where four are needed, a negative y, an
    /// unknown window and an address that is not http or https. The whole message is compared, so
    /// adding a language or a window to the game's lists means updating the text here too.
    /// </summary>
    [Theory]
    [InlineData("--lang", "xx", "--lang needs one of en ru de es it fr hi ko ar zh ja tr, not 'xx'.")]
    [InlineData("--safe-area", "0,44,540", "--safe-area needs x,y,width,height in pixels (x and y at least 0, sizes at least 1), not '0,44,540'.")]
    [InlineData("--safe-area", "0,-1,540,900", "--safe-area needs x,y,width,height in pixels (x and y at least 0, sizes at least 1), not '0,-1,540,900'.")]
    [InlineData("--open", "shop", "--open needs one of pause, settings, consent, restart, gameover, rate, ourgames, statistics, howtoplay, leaderboard, achievements, not 'shop'.")]
    [InlineData("--ourgames-url", "file:///tmp/games", "--ourgames-url needs an http or https address, not 'file:///tmp/games'.")]
    public void A_bad_interface_option_is_named_in_the_error(string name, string value, string expected)
    {
        Assert.Null(GameOptions.Parse([name, value], out var error));
        Assert.Equal(expected, error);
    }
}
