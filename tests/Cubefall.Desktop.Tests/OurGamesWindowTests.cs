using System.Numerics;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The cross-promotion window in the real window, with the sample catalog served by the tests' content
/// server on 127.0.0.1 and a stand-in xdg-open that writes down what it was asked to open: the menu's button
/// appears once the catalog and its pictures are in, the tiles show the pictures, the wheel and a drag
/// scroll the list, a tap opens the store page with the referrer, and Escape closes the window.
/// </summary>
public sealed class OurGamesWindowTests : IDisposable
{
    // Tile centres in the window (reference units from the screen's centre): rows of two, 200 apart.
    private static readonly Vector2 FirstRow = new(0f, 132f);
    private const float COLUMN = 100f;
    private const float ROW = 200f;

    private readonly string _temp = TestFolders.New("ourgames-window");

    private string Opened => Path.Combine(_temp, "opened.txt");

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>The game over a fresh data folder, pointed at the content server, with xdg-open standing in.</summary>
    private WindowTestHost StartGame(string name, params string[] extraArgs)
    {
        var bin = Path.Combine(_temp, "bin");
        Directory.CreateDirectory(bin);
        var tool = Path.Combine(bin, "xdg-open");
        File.WriteAllText(tool, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{Opened}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var environment = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        return WindowTestHost.Start(name, WindowTestHost.NewDataDir(name), pressPlay: false,
            ["--width", "540", "--height", "960", "--ourgames-url", TestContentServer.BaseUrl + "games-data/our-games", .. extraArgs], keepShots: false, environment: environment);
    }

    private static SKColor At(SKBitmap shot, WindowTestHost game, Vector2 fromCentre)
    {
        var p = UiLayout.ToWindow(fromCentre, game.Width, game.Height);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    private static bool Near(SKColor c, string hex, int tolerance = 40)
    {
        var e = SKColor.Parse(hex);
        return Math.Abs(c.Red - e.Red) < tolerance && Math.Abs(c.Green - e.Green) < tolerance && Math.Abs(c.Blue - e.Blue) < tolerance;
    }

    // The top of a tile's picture shows the first colour of its gradient.
    private static Vector2 PictureTop(Vector2 tile) => tile + new Vector2(0f, 70f);

    private static SKBitmap WaitFor(WindowTestHost game, string name, Func<SKBitmap, bool> condition, string what) =>
        UiWindowTests.WaitFor(game, name, condition, what, seconds: 10);

    private List<string> OpenedUrls() => File.Exists(Opened) ? [.. File.ReadAllLines(Opened)] : [];

    [WindowFact]
    public void The_button_appears_the_tiles_show_their_pictures_scroll_and_open_the_store_page_and_escape_closes_the_window()
    {
        using var game = StartGame("ourgames-flow");
        var buttonEdge = UiLayout.MenuMoreGames - new Vector2(175f, 0f);
        WaitFor(game, "1-menu-button", s => UiWindowTests.IsSlate(At(s, game, buttonEdge)), "the menu's cross-promotion button should show once the catalog is ready");
        game.WaitForOutput("[OurGamesManager]. Is ready. Games: Hex Harvest, Orbit Hop, Tilt Maze, Word Lantern, Pixel Pond", seconds: 5);

        game.TapAt(UiLayout.MenuMoreGames);
        game.MoveMouse(1, 1);
        var hex = FirstRow - new Vector2(COLUMN, 0f);
        var orbit = FirstRow + new Vector2(COLUMN, 0f);
        var pond = FirstRow - new Vector2(0f, 2 * ROW);
        WaitFor(game, "2-window", s => Near(At(s, game, PictureTop(hex)), "#f6c453") && Near(At(s, game, PictureTop(orbit)), "#1b2a6b"),
            "the first row should show Hex Harvest's and Orbit Hop's pictures");

        // The fifth game lies below the list until the wheel brings it up.
        using (var before = game.Screenshot("3-before-wheel"))
        {
            Assert.False(Near(At(before, game, PictureTop(pond + new Vector2(0f, 140f))), "#7fd1ff"), "Pixel Pond should not show before scrolling");
        }

        var listCentre = UiLayout.ToWindow(UiLayout.OurGamesList, game.Width, game.Height);
        game.Wheel((int)listCentre.X, (int)listCentre.Y, -3);
        game.MoveMouse(1, 1);
        WaitFor(game, "4-wheel", s => Near(At(s, game, PictureTop(pond + new Vector2(0f, 140f))), "#7fd1ff"),
            "three notches down should scroll the list to its end and show Pixel Pond");

        // A drag down from a tile scrolls back to the top and opens nothing.
        var from = UiLayout.ToWindow(FirstRow - new Vector2(COLUMN, ROW - 140f), game.Width, game.Height);
        game.Drag((int)from.X, (int)from.Y, 0, 160, 8);

        // The game reads the mouse once a frame: the release must be seen where it happened, before the mouse leaves.
        Thread.Sleep(200);
        game.MoveMouse(1, 1);
        WaitFor(game, "5-dragged-back", s => Near(At(s, game, PictureTop(hex)), "#f6c453"), "the drag should bring the first row back");
        Thread.Sleep(300);
        Assert.Empty(OpenedUrls());

        game.TapAt(FirstRow - new Vector2(COLUMN, ROW));
        WindowTestHost.WaitUntil(() => OpenedUrls().Count > 0);

        Assert.True(OpenedUrls() is ["https://play.example.com/store/apps/details?id=com.noxgames.tiltmaze&referrer=utm_source%3Dmy_games%26utm_medium%3DCubefall"],
            $"the tap should open Tilt Maze's store page once, not [{string.Join(", ", OpenedUrls())}]; game output:\n{game.Output}");
        game.MoveMouse(1, 1);
        using (var still = game.Screenshot("6-after-tap"))
        {
            Assert.True(Near(At(still, game, PictureTop(hex)), "#f6c453"), "the window should stay open after a tile's tap");
        }

        game.Key("Escape");
        WaitFor(game, "7-closed", s => UiWindowTests.IsSlate(At(s, game, buttonEdge)) && !Near(At(s, game, PictureTop(hex)), "#f6c453"), "Escape should close the window");
    }

    public static TheoryData<string> Languages => new() { "en", "ar", "hi" };

    [WindowTheory]
    [MemberData(nameof(Languages))]
    public void The_window_looks_as_its_reference(string lang)
    {
        using var game = StartGame("ourgames-look-" + lang, "--lang", lang, "--open", "ourgames");
        game.MoveMouse(1, 1);

        // Rows fill from the right in Arabic.
        var hex = FirstRow + new Vector2(lang == "ar" ? COLUMN : -COLUMN, 0f);
        WaitFor(game, "window", s => Near(At(s, game, PictureTop(hex)), "#f6c453"), "the window should open with its pictures");
        game.WaitUntilSettled("window-settled");
        var failure = ReferencePictures.Compare($"ourgames-{lang}", game.Screenshot("ourgames"), game.ShotDir);
        Assert.True(failure is null, failure);
    }

    [Fact]
    public void The_cross_promotion_folder_is_read_from_the_command_line()
    {
        var options = GameOptions.Parse(["--ourgames-url", "http://127.0.0.1:8123/games-data/our-games", "--open", "ourgames"], out var error);
        Assert.Null(error);
        Assert.Equal("http://127.0.0.1:8123/games-data/our-games", options!.OurGamesUrl);
        Assert.Equal("ourgames", options.OpenWindow);
    }
}
