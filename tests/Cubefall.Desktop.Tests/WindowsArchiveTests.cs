using System.Numerics;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using System.Text.RegularExpressions;
using Cubefall.Engine;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The Windows release archive as a player gets it, unpacked into a fresh folder and run under Wine in a
/// fresh prefix of the test run's own, on a virtual screen of its own: the version, a windowed autoplay
/// that draws what the Linux build draws, a save that the next start continues, a second start on one
/// data folder refused, a headless run that ends where Linux's ends, and a real click of no length.
/// Every run is bounded in time. Skipped, with one line saying why, where Wine is not installed.
/// </summary>
[Collection(WineCollection.NAME)]
public sealed class WindowsArchiveTests(WineBottle wine) : IClassFixture<WineBottle>
{
    private const string SEED = "7";

    // The terminal shows every line (--verbose), so the runs' output can be judged as the log's.
    private static readonly string[] _quietStart =
        ["--consent-given", "--how-to-play", "skip", "--ntp-host", "", "--offline", "--ad", "all:fill=0", "--width", "540", "--height", "960", "--verbose"];

    // Lines that would say a mended fault is back: the click latch, screen dimming, the carried fonts.
    private static readonly string[] _faults =
        ["Mouse clicks are read once a frame", "Screen dimming cannot be held off", "No font found", "No font has every character", "cannot be drawn"];

    [Fact]
    public void The_program_is_a_windowed_one_with_the_games_icon_at_every_size()
    {
        using var file = File.OpenRead(wine.Program);
        using var pe = new PEReader(file);
        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        Assert.Equal([16, 32, 48, 64, 128, 256], PeIcons.GroupIconSizes(pe));
    }

    [WineFact]
    public void The_version_is_printed()
    {
        var (exit, output) = wine.Run(["--version"], TimeSpan.FromSeconds(60));

        Assert.True(exit == 0, $"--version should exit 0, not {exit}:\n{output}");
        Assert.Equal($"Cubefall {wine.Version}", output.Trim());
    }

    [WineFact]
    public void A_windowed_autoplay_draws_what_the_linux_build_draws_on_the_carried_fonts()
    {
        var windowsShot = wine.NewFolder("shot-windows") + "/autoplay.png";
        var linuxShot = wine.NewFolder("shot-linux") + "/autoplay.png";
        string[] args = ["--autoplay", "--seed", SEED, "--frames", "20", .. _quietStart];

        var data = wine.NewFolder("data");
        var (exit, output) = wine.Run([.. args, "--data-dir", WineBottle.WindowsPath(data), "--screenshot", WineBottle.WindowsPath(windowsShot)],
            TimeSpan.FromSeconds(60), carriedFontsOnly: true);
        Assert.True(exit == 0, $"the windowed autoplay should exit 0, not {exit}:\n{output}");
        Assert.DoesNotContain(_faults, f => output.Contains(f, StringComparison.Ordinal));

        // A windowed program has no console: what it says is in the log file of its data folder.
        var log = Path.Combine(data, "logs", "cubefall.log");
        Assert.True(File.Exists(log), "the game should keep its log in " + log);
        Assert.Contains("Final score:", File.ReadAllText(log), StringComparison.Ordinal);

        var (linuxExit, linuxOutput) = wine.RunLinux([.. args, "--data-dir", wine.NewFolder("linux-data"), "--screenshot", linuxShot], TimeSpan.FromSeconds(60));
        Assert.True(linuxExit == 0, $"the Linux autoplay should exit 0, not {linuxExit}:\n{linuxOutput}");

        using var windows = SKBitmap.Decode(windowsShot);
        using var linux = SKBitmap.Decode(linuxShot);
        wine.Keep(windowsShot, "autoplay-windows.png");
        wine.Keep(linuxShot, "autoplay-linux.png");
        Assert.Equal((linux.Width, linux.Height), (windows.Width, windows.Height));
        Assert.False(Pictures.IsBlank(windows), "the Windows picture should show the game");

        // The falling group may stand a little apart (the frames' real times differ, and the built-in player
        // acts on time); the interface does not move, so its labels and buttons may differ only by the
        // rasterisation of the glyphs' edges (here 1 to 1.5 % of those regions' pixels; another font or
        // unshaped text changes most of the text's pixels).
        var whole = SKRectI.Create(0, 0, linux.Width, linux.Height);
        // The score bar right of the next group's preview (the preview changes once the player drops a group).
        var topBar = SKRectI.Create(linux.Width * 30 / 100, 0, linux.Width * 70 / 100, linux.Height * 11 / 100);
        // The three buttons below the board (the landing hints above them come and go with the time).
        var buttons = SKRectI.Create(0, linux.Height * 88 / 100, linux.Width, linux.Height * 12 / 100);
        Assert.True(Pictures.ChangedShare(linux, windows, whole) < 0.04, $"the pictures differ in {Pictures.ChangedShare(linux, windows, whole):P1} of the pixels (kept in {wine.ShotDir})");
        Assert.True(Pictures.ChangedShare(linux, windows, topBar) < 0.03, $"the score bar differs in {Pictures.ChangedShare(linux, windows, topBar):P1} of its pixels (kept in {wine.ShotDir})");
        Assert.True(Pictures.ChangedShare(linux, windows, buttons) < 0.03, $"the buttons differ in {Pictures.ChangedShare(linux, windows, buttons):P1} of their pixels (kept in {wine.ShotDir})");
    }

    [WineFact]
    public void The_menu_in_arabic_and_hindi_is_shaped_on_the_carried_fonts_as_on_linux()
    {
        foreach (var language in new[] { "ar", "hi" })
        {
            var windowsShot = wine.NewFolder("menu-windows") + $"/menu-{language}.png";
            var linuxShot = wine.NewFolder("menu-linux") + $"/menu-{language}.png";
            string[] args = ["--lang", language, "--seed", SEED, "--frames", "40", .. _quietStart];
            var (exit, output) = wine.Run([.. args, "--data-dir", WineBottle.WindowsPath(wine.NewFolder("menu")), "--screenshot", WineBottle.WindowsPath(windowsShot)],
                TimeSpan.FromSeconds(60), carriedFontsOnly: true);
            Assert.True(exit == 0, $"the menu run ({language}) should exit 0, not {exit}:\n{output}");
            Assert.DoesNotContain(_faults, f => output.Contains(f, StringComparison.Ordinal));
            var (linuxExit, linuxOutput) = wine.RunLinux([.. args, "--data-dir", wine.NewFolder("linux-menu"), "--screenshot", linuxShot], TimeSpan.FromSeconds(60));
            Assert.True(linuxExit == 0, $"the Linux menu run ({language}) should exit 0, not {linuxExit}:\n{linuxOutput}");

            using var windows = SKBitmap.Decode(windowsShot);
            using var linux = SKBitmap.Decode(linuxShot);
            wine.Keep(windowsShot, $"menu-{language}-windows.png");
            wine.Keep(linuxShot, $"menu-{language}-linux.png");

            // The menu stands still: joined Arabic letters and Devanagari clusters drawn with other fonts or
            // unshaped would change far more than the edges' rasterisation does.
            var whole = SKRectI.Create(0, 0, linux.Width, linux.Height);
            var share = Pictures.ChangedShare(linux, windows, whole);
            Assert.True(share < 0.01, $"the {language} menus differ in {share:P1} of the pixels (kept in {wine.ShotDir})");
        }
    }

    [WineFact]
    public void A_saved_match_continues_after_a_restart_and_a_second_start_on_its_folder_is_refused()
    {
        var data = wine.NewFolder("saves");
        var (exit, output) = wine.Run(["--autoplay", "--seed", SEED, "--frames", "400", .. _quietStart, "--data-dir", WineBottle.WindowsPath(data)], TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, $"the first run should exit 0, not {exit}:\n{output}");
        var score = FinalScore(output);
        Assert.True(score > 0, "the autoplay should score in 400 frames:\n" + output);
        var board = SavedBoard(data);

        // The second run shows the menu over the match it found; while it runs, a third start is refused.
        using var second = wine.Start(["--seed", SEED, "--frames", "450", .. _quietStart, "--data-dir", WineBottle.WindowsPath(data)]);
        second.WaitForWindow();
        var (refused, refusedOutput) = wine.Run(["--seed", SEED, "--frames", "30", .. _quietStart, "--data-dir", WineBottle.WindowsPath(data)], TimeSpan.FromSeconds(60));
        Assert.False(second.HasExited, "the second run ended before the third start was tried; the test proves nothing:\n" + second.Output);
        Assert.True(refused == DesktopGame.EXIT_DATA_FOLDER, $"a start on a folder in use should exit {DesktopGame.EXIT_DATA_FOLDER}, not {refused}:\n{refusedOutput}");
        Assert.Contains("already running", refusedOutput, StringComparison.Ordinal);
        Assert.Contains("already running", File.ReadAllText(Path.Combine(data, "logs", "cubefall-startup.log")), StringComparison.Ordinal);

        var secondExit = second.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(secondExit == 0, $"the second run should exit 0, not {secondExit}:\n{second.Output}");
        Assert.Contains("Loading progress finished", second.Output, StringComparison.Ordinal);
        Assert.Equal(score, FinalScore(second.Output));
        Assert.Equal(board, SavedBoard(data));
    }

    [WineFact]
    public void A_headless_run_ends_where_the_linux_one_ends()
    {
        string[] args = ["--headless", "--seed", SEED, "--frames", "3000", "--verbose"];
        var (exit, output) = wine.Run([.. args, "--data-dir", WineBottle.WindowsPath(wine.NewFolder("headless"))], TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, $"the headless run should exit 0, not {exit}:\n{output}");
        var (linuxExit, linuxOutput) = wine.RunLinux([.. args, "--data-dir", wine.NewFolder("linux-headless")], TimeSpan.FromSeconds(60));
        Assert.True(linuxExit == 0, $"the Linux headless run should exit 0, not {linuxExit}:\n{linuxOutput}");

        Assert.Equal(HeadlessResult(linuxOutput), HeadlessResult(output));
    }

    [WineFact]
    public void A_click_of_no_length_starts_the_game_and_turns_the_group()
    {
        using var game = wine.Start(["--seed", SEED, "--frames", "3000", .. _quietStart, "--data-dir", WineBottle.WindowsPath(wine.NewFolder("clicks"))]);
        game.WaitForWindow();

        // Points of the game's own layout in the 540 x 960 window: play on the menu, the drop button's left
        // part, and the board above the hanging group.
        var play = Point(UiLayout.MenuPlay);
        var drop = Point(UiLayout.DropAtReference - new Vector2(78f, 0f));
        var board = Point(new Vector2(0f, 60f));
        var menu = game.WaitUntilSettled("1-menu");
        Assert.True(IsOrange(menu, play.X, play.Y), "the menu should show its play button:\n" + game.Output);

        game.Click(play.X, play.Y);
        using var playing = game.WaitFor("2-game", s => IsOrange(s, drop.X, drop.Y) && !IsOrange(s, play.X, play.Y), "a click of no length on play should show the board");
        using var before = game.WaitUntilSettled("3-hanging");

        var top = Pictures.Rows(540, 960, 11.5f, 16f);
        game.Click(board.X, board.Y);
        game.WaitFor("4-turned", s => Pictures.ChangedShare(before, s, top) > 0.02, "a click of no length on the board should turn the group").Dispose();
        Assert.DoesNotContain(_faults, f => game.Output.Contains(f, StringComparison.Ordinal));
        menu.Dispose();
    }

    private static (int X, int Y) Point(Vector2 fromCentre)
    {
        var p = UiLayout.ToWindow(fromCentre, 540, 960);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    private static bool IsOrange(SKBitmap shot, int x, int y)
    {
        var c = shot.GetPixel(x, y);
        return c.Red > 200 && c.Green is > 110 and < 200 && c.Blue < 120;
    }

    private static int FinalScore(string output)
    {
        var match = Regex.Match(output, @"Final score: (\d+) ");
        Assert.True(match.Success, "the run should report its final score:\n" + output);
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    // The board of the saved game: its cubes, the falling group's state and the next group.
    private static string SavedBoard(string dataDir)
    {
        var store = new FilePreferencesStore(Path.Combine(dataDir, Platform.DesktopHost.PREFERENCES_FILE));
        var save = store.GetString("save", "");
        Assert.False(string.IsNullOrEmpty(save), "the data folder should hold a saved game");
        using var json = JsonDocument.Parse(Convert.FromBase64String(save));
        var root = json.RootElement;
        return string.Join("\n", new[] { "cubes", "movement", "nextGroup" }.Select(k => root.TryGetProperty(k, out var v) ? k + "=" + v.GetRawText() : k + " missing"));
    }

    // What a headless run reached: its summary (with the score and the board's hash) without the speed and
    // memory figures, and the hash of its last save.
    private static string HeadlessResult(string output)
    {
        Assert.Matches(@"Headless: .*, score \d+, board hash [0-9A-F]{16}\.", output);
        var summary = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("Headless:", StringComparison.Ordinal));
        Assert.True(summary is not null, "the headless run should print its summary:\n" + output);
        var fields = summary!.Split(", ").Where(f => !f.Contains(" s (", StringComparison.Ordinal) && !f.Contains("managed memory", StringComparison.Ordinal) && !f.Contains(" MB ", StringComparison.Ordinal));
        var lastSave = Regex.Matches(output, @"Save written: \d+ characters, hash [0-9A-F]+").LastOrDefault();
        Assert.True(lastSave is not null, "the headless run should log its saves:\n" + output);
        return string.Join(", ", fields) + " | " + lastSave!.Value;
    }
}

/// <summary>The Windows check runs beside the other tests; its own runs follow each other on one prefix.</summary>
[CollectionDefinition(NAME)]
public sealed class WineCollection
{
    public const string NAME = "Windows under Wine";
}

/// <summary>A test that runs the Windows archive under Wine; skipped, with the reason, where Wine or the X tools are missing.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (!WineBottle.CanRun(out var reason))
        {
            Skip = reason;
        }
    }
}

/// <summary>Reads the sizes of the first icon group in a PE file's resources.</summary>
internal static class PeIcons
{
    private const int RT_GROUP_ICON = 14;

    public static int[] GroupIconSizes(PEReader pe)
    {
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(directory.Size > 0, "the program should carry resources");
        var section = pe.GetSectionData(directory.RelativeVirtualAddress);
        var resources = section.GetReader(0, directory.Size).ReadBytes(directory.Size);

        // Type, name and language levels: each a directory whose entries point at the next level (high bit) or at data.
        var typeEntry = Entry(resources, 0, RT_GROUP_ICON) ?? throw new Xunit.Sdk.XunitException("the program carries no icon group");
        var nameEntry = FirstEntry(resources, typeEntry & 0x7fffffff);
        var dataEntry = FirstEntry(resources, nameEntry & 0x7fffffff);
        var dataRva = BitConverter.ToInt32(resources, dataEntry);
        var dataSize = BitConverter.ToInt32(resources, dataEntry + 4);
        var group = pe.GetSectionData(dataRva).GetReader(0, dataSize).ReadBytes(dataSize);

        // GRPICONDIR: reserved, type 1, count, then 14-byte entries starting with width (0 means 256).
        var count = BitConverter.ToUInt16(group, 4);
        return [.. Enumerable.Range(0, count).Select(i => group[6 + (i * 14)] is var w && w == 0 ? 256 : (int)w).Order()];
    }

    private static int? Entry(byte[] resources, int directory, int id)
    {
        var named = BitConverter.ToUInt16(resources, directory + 12);
        var ids = BitConverter.ToUInt16(resources, directory + 14);
        for (var i = named; i < named + ids; i++)
        {
            var at = directory + 16 + (i * 8);
            if (BitConverter.ToInt32(resources, at) == id)
            {
                return BitConverter.ToInt32(resources, at + 4);
            }
        }

        return null;
    }

    private static int FirstEntry(byte[] resources, int directory) =>
        BitConverter.ToUInt16(resources, directory + 12) + BitConverter.ToUInt16(resources, directory + 14) > 0
            ? BitConverter.ToInt32(resources, directory + 16 + 4)
            : throw new Xunit.Sdk.XunitException("an empty resource directory");
}
