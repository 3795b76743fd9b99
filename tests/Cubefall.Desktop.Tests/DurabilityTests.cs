/*
 * Runs the game as a process of its own under bad conditions and checks its exit code, its printed
 * lines and the files it leaves. The helpers at the top build store files in the game's format and
 * read them back, so a test can place a damaged save and later find it unchanged. Most tests
 * prepare a data folder, start a short run on a virtual screen, wait for its end and compare the
 * folder with its earlier state. The full-disk test needs a mounted memory disk, and its attribute
 * skips it where none can be mounted.
 */
using System.Text;
using System.Text.Json;
using System.Runtime.Versioning;
using Nox.Game;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The real game against bad stores, bad saves, a read-only folder and a missing display: what it does
/// (starts or refuses), what it says, and what stays on disk byte for byte.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class DurabilityTests
{
    /// <summary>
    /// Upper limit for waiting on one run, so that a game that hangs fails its test and does not
    /// block the rest.
    /// </summary>
    private static readonly TimeSpan RunBound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Twenty frames are enough to load, save and end. The height of 480 is the smallest the
    /// options accept, and the fixed seed makes runs repeatable.
    /// </summary>
    private static string[] ShortRun(string dataDir) => ["--data-dir", dataDir, "--frames", "20", "--width", "270", "--height", "480", "--seed", "3"];

    /// <summary>
    /// The store keeps a saved game as Base64 of its UTF-8 JSON text.
    /// </summary>
    private static string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>A store file in the store's own format holding one saved game text.</summary>
    private static byte[] StoreWithSave(string saveText) =>
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"save\":{\"s\":" + JsonSerializer.Serialize(saveText) + "}}}");

    /// <summary>
    /// The score of 37 works as a marker: a final score of 37 proves that the save was loaded, and
    /// 0 that a new game was started.
    /// </summary>
    private static string Board(string cubes, string movement = "{\"state\":1}") =>
        "{\"score\":37,\"bestScore\":37,\"cubes\":" + cubes + ",\"movement\":" + movement + "}";

    /// <summary>
    /// Maps file names to contents for the folder's top level; files in subfolders are not
    /// included.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);

    private static string StoredText(string dataDir, string key)
    {
        var bytes = File.ReadAllBytes(Path.Combine(dataDir, "preferences.json"));
        // The JSON parser does not accept a byte-order mark in a byte buffer, so its three bytes
        // are skipped when present.
        using var document = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
        // Gives an empty text both when the key is missing and when its entry is not a text, such
        // as {"i":5}.
        return document.RootElement.GetProperty("values").TryGetProperty(key, out var entry) && entry.TryGetProperty("s", out var text) ? text.GetString()! : "";
    }

    /// <summary>The stored entry of <paramref name="key"/> as its JSON text (kind and value), or "" when there is none.</summary>
    private static string StoredValue(byte[] store, string key)
    {
        using var document = JsonDocument.Parse(store.AsMemory(store.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
        if (!document.RootElement.GetProperty("values").TryGetProperty(key, out var entry))
        {
            return "";
        }

        // An entry has exactly one property, whose name is the kind of value. Keeping the name in
        // the result tells kinds apart: {"i":5} becomes "i:5" and {"s":"abc"} becomes "s:abc".
        var value = entry.EnumerateObject().Single();
        return value.Name + ":" + (value.Value.ValueKind == JsonValueKind.String ? value.Value.GetString() : value.Value.GetRawText());
    }

    /// <summary>
    /// Selects which set of checks the bad-data test applies after the run.
    /// </summary>
    public enum Outcome
    {
        /// <summary>The store file is moved aside unchanged and a fresh store is written.</summary>
        StoreSetAside,

        /// <summary>The saved text is kept under "save_unreadable_1" unchanged and a new game is saved.</summary>
        SaveKeptAside,

        /// <summary>The saved game loads (its score shows at the end).</summary>
        Loads,
    }

    /// <summary>
    /// Each row holds a name for failure messages, the bytes of the store file, the expected
    /// outcome and a phrase the game must print. A coordinate left out of a cube counts as 0, so
    /// two cubes with just x = 2 collide in column 2, row 0. The score 2147483648 is one above the
    /// largest int. The row with the byte-order mark is not damaged and has to load.
    /// </summary>
    public static TheoryData<string, byte[], Outcome, string> BadData => new()
    {
        { "a JSON shape that is not the store's", "{\"f\":null}"u8.ToArray(), Outcome.StoreSetAside, "could not be read" },
        { "bytes that are not text", [0xFF, 0x00, 0xFE, 0x7B], Outcome.StoreSetAside, "could not be read" },
        { "a store with a byte-order mark", [0xEF, 0xBB, 0xBF, .. StoreWithSave(Encode(Board("{\"count\":1,\"cubes_0\":{\"x\":\"2\"}}")))], Outcome.Loads, "Loading progress finished" },
        { "a save that is not Base64", StoreWithSave("%%% not a save %%%"), Outcome.SaveKeptAside, "kept under \"save_unreadable_1\"" },
        { "a save claiming 2147483647 cubes", StoreWithSave(Encode(Board("{\"count\":2147483647}"))), Outcome.SaveKeptAside, "2147483647 cubes claimed" },
        { "a save with two cubes in one cell", StoreWithSave(Encode(Board("{\"count\":2,\"cubes_0\":{\"x\":\"2\"},\"cubes_1\":{\"x\":\"2\"}}"))), Outcome.SaveKeptAside, "shares column 2, row 0" },
        { "a save with movement state 99", StoreWithSave(Encode(Board("{\"count\":0}", "{\"state\":99}"))), Outcome.SaveKeptAside, "unknown state 99" },
        { "a save with a NaN position", StoreWithSave(Encode(Board("{\"count\":1,\"cubes_0\":{\"x\":\"NaN\"}}"))), Outcome.SaveKeptAside, "stands at (NaN, 0)" },
        { "a save with a cube of type 2147483647", StoreWithSave(Encode(Board("{\"count\":1,\"cubes_0\":{\"type\":2147483647,\"x\":\"5\"}}"))), Outcome.SaveKeptAside, "cube 0 has type 2147483647" },
        { "a save with a score of 2^31", StoreWithSave(Encode("{\"score\":2147483648,\"bestScore\":2147483648}")), Outcome.SaveKeptAside, "score is 2147483648, outside 0 to 2147483647" },
        { "a save with a score of 1e308", StoreWithSave(Encode("{\"score\":1e308}")), Outcome.SaveKeptAside, "the number 1e308, which cannot be read" },
        { "a number where the save text belongs", "{\"version\":1,\"values\":{\"save\":{\"i\":5}}}"u8.ToArray(), Outcome.SaveKeptAside, "the stored save is a number, not a text" },
    };

    [WindowTheory]
    [MemberData(nameof(BadData))]
    public void A_bad_store_or_save_never_stops_the_game_and_nothing_of_it_is_lost(string fixture, byte[] content, Outcome outcome, string says)
    {
        var dataDir = WindowTestHost.NewDataDir("bad-data");
        Directory.CreateDirectory(dataDir);
        var storePath = Path.Combine(dataDir, "preferences.json");
        File.WriteAllBytes(storePath, content);
        // Taken before the run for comparison with the save written later. A store that is to be
        // set aside is not read here, since it does not have the expected shape.
        var savedText = outcome == Outcome.StoreSetAside ? "" : StoredText(dataDir, "save");

        // Declared before the game, so it is disposed after it and the display outlives the
        // process that uses it.
        using var screen = VirtualScreen.Start();
        using var game = GameProcess.Start(ShortRun(dataDir), screen.Display);
        var exit = game.WaitForExit(RunBound);

        Assert.True(exit == 0, $"{fixture}: the game should start and end normally, exit {exit}:\n{game.Output}");
        Assert.True(game.Output.Contains(says, StringComparison.Ordinal), $"{fixture}: expected the game to say '{says}':\n{game.Output}");
        var files = Snapshot(dataDir);
        // The exit code and the phrase hold for every row; what must be on disk depends on the
        // outcome.
        switch (outcome)
        {
            case Outcome.StoreSetAside:
                // The moved file has a suffix that the test does not know, so it is found by
                // prefix, and there must be exactly one.
                var aside = Assert.Single(files, f => f.Key.StartsWith("preferences.json.unreadable-", StringComparison.Ordinal));
                Assert.Equal(content, aside.Value);
                Assert.NotEqual("", StoredText(dataDir, "save"));
                break;
            case Outcome.SaveKeptAside:
                // Kind and value are compared together, so a number stored in place of a text must
                // also be kept as a number: "i:5" before and after.
                Assert.Equal(StoredValue(content, "save"), StoredValue(File.ReadAllBytes(storePath), GameSavingLogic.UNREADABLE_SAVE_KEY_PREFIX + "1"));
                // A new save must have replaced the bad one. The check for an empty text is needed
                // too: for the row with a number savedText is itself empty, and here the two
                // checks agree.
                Assert.NotEqual(savedText, StoredText(dataDir, "save"));
                Assert.NotEqual("", StoredText(dataDir, "save"));
                Assert.Contains("Final score: 0 (best 0)", game.Output, StringComparison.Ordinal);
                break;
            default:
                Assert.DoesNotContain("Loading is failed", game.Output, StringComparison.Ordinal);
                Assert.Contains("Final score: 37 (best 37)", game.Output, StringComparison.Ordinal);
                // A store that loads must not leave a set-aside copy behind.
                Assert.DoesNotContain(files.Keys, f => f.Contains("unreadable", StringComparison.Ordinal));
                break;
        }

        // No temporary file from writing the store may remain, whatever the outcome.
        Assert.DoesNotContain(files.Keys, f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_store_the_game_may_not_read_stops_the_start_with_a_clear_message_and_stays_in_place()
    {
        var dataDir = WindowTestHost.NewDataDir("no-read");
        Directory.CreateDirectory(dataDir);
        var storePath = Path.Combine(dataDir, "preferences.json");
        // The save itself is valid, so the missing read permission is the one reason for the game
        // to stop.
        File.WriteAllBytes(storePath, StoreWithSave(Encode(Board("{\"count\":0}"))));
        File.SetUnixFileMode(storePath, UnixFileMode.None);
        // 0x1FF is octal 777: the folder is open to everyone, which limits the obstacle to the
        // file inside it.
        File.SetUnixFileMode(dataDir, (UnixFileMode)0x1FF);
        // The snapshot reads a file that has no permission bits, which works for a test process
        // running as root. For the same reason the game is started unprivileged, as root would
        // read the file regardless.
        var before = Snapshot(dataDir);

        using var screen = VirtualScreen.Start();
        using var game = GameProcess.Start(ShortRun(dataDir), screen.Display, unprivileged: true);
        var exit = game.WaitForExit(RunBound);

        Assert.True(exit == DesktopGame.EXIT_DATA_FOLDER, $"exit {exit}:\n{game.Output}");
        Assert.Contains($"The saved settings and game in {storePath} cannot be read", game.Output, StringComparison.Ordinal);
        var after = Snapshot(dataDir);
        // The names must be the same as before, so the game may neither move the store aside nor
        // put a new file next to it.
        Assert.Equal(before.Keys, after.Keys);
        Assert.Equal(before[Path.GetFileName(storePath)], after[Path.GetFileName(storePath)]);
    }

    [WindowFact]
    public void In_a_read_only_folder_the_game_plays_says_saving_is_off_and_writes_nothing()
    {
        var dataDir = WindowTestHost.NewDataDir("read-only");
        Directory.CreateDirectory(dataDir);
        File.WriteAllBytes(Path.Combine(dataDir, "preferences.json"), StoreWithSave(Encode(Board("{\"count\":1,\"cubes_0\":{\"x\":\"4\"}}"))));
        // 0x1A4 is octal 644, so the game can read the store. The folder gets 0x16D, octal 555,
        // which lets it be listed and entered but allows no new files.
        File.SetUnixFileMode(Path.Combine(dataDir, "preferences.json"), (UnixFileMode)0x1A4);
        File.SetUnixFileMode(dataDir, (UnixFileMode)0x16D);
        var before = Snapshot(dataDir);

        using var screen = VirtualScreen.Start();
        using var game = GameProcess.Start([.. ShortRun(dataDir), "--autoplay"], screen.Display, unprivileged: true);
        var exit = game.WaitForExit(RunBound);
        // Octal 755 gives the owner write access back. This comes before the asserts, so a failing
        // one does not leave a locked folder behind.
        File.SetUnixFileMode(dataDir, (UnixFileMode)0x1ED);

        Assert.True(exit == 0, $"exit {exit}:\n{game.Output}");
        Assert.Contains("read-only: saving is off for this run", game.Output, StringComparison.Ordinal);
        // The loaded score shows that the old save was still read although nothing can be written.
        Assert.Contains("Final score: 37 (best 37)", game.Output, StringComparison.Ordinal);
        var after = Snapshot(dataDir);
        Assert.Equal(before.Keys, after.Keys);
        Assert.True(before.All(f => f.Value.SequenceEqual(after[f.Key])), "no file of the folder may change");
    }

    [Theory]
    [InlineData(":99")]
    [InlineData("garbage")]
    public void A_display_that_cannot_be_opened_ends_the_start_with_the_no_display_message(string display)
    {
        // This is a plain theory that needs no virtual screen, so it checks for the built game
        // itself; without one the case ends here and counts as passed.
        if (WindowTestHost.GameDllPath() is null)
        {
            return;
        }

        var dataDir = WindowTestHost.NewDataDir("no-display");
        // WAYLAND_DISPLAY is passed as null so that a value from the tester's own session does not
        // lead to the Wayland message in place of this one.
        using var game = GameProcess.Start(ShortRun(dataDir), display, new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null });
        var exit = game.WaitForExit(RunBound);

        Assert.True(exit == DesktopGame.EXIT_NO_DISPLAY, $"exit {exit}:\n{game.Output}");
        Assert.Contains($"No display found (DISPLAY is '{display}'", game.Output, StringComparison.Ordinal);
        Assert.Contains("Start cubefall in a desktop session", game.Output, StringComparison.Ordinal);
        // The message must also be in the start-up log, where it can be found when the game was
        // not started from a terminal.
        Assert.Contains($"No display found (DISPLAY is '{display}'", File.ReadAllText(Path.Combine(dataDir, "logs", "cubefall-startup.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_wayland_session_without_x11_gets_one_clear_line_and_exit_3()
    {
        if (WindowTestHost.GameDllPath() is null)
        {
            return;
        }

        var dataDir = WindowTestHost.NewDataDir("wayland-only");
        using var game = GameProcess.Start(ShortRun(dataDir), display: null, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-0" });
        var exit = game.WaitForExit(RunBound);

        Assert.True(exit == DesktopGame.EXIT_NO_DISPLAY, $"exit {exit}:\n{game.Output}");
        // Blank lines are ignored and the rest must be exactly this one message, so an extra
        // warning or a stack trace fails the test.
        Assert.Equal([Display.WAYLAND_ONLY_MESSAGE], game.Lines.Where(l => l.Trim().Length > 0));
    }

    /// <summary>A closed terminal (SIGHUP) ends the game as a kill (SIGTERM) does: through the way out, which saves.</summary>
    [WindowTheory]
    [InlineData("HUP")]
    [InlineData("TERM")]
    public void A_hang_up_or_a_terminate_signal_saves_and_exits_0(string signal)
    {
        var dataDir = WindowTestHost.NewDataDir("signal-" + signal);
        using var screen = VirtualScreen.Start();
        // No --frames limit is given, so the run goes on until the signal arrives.
        using var game = GameProcess.Start(["--data-dir", dataDir, "--autoplay", "--seed", "5", "--width", "270", "--height", "480"], screen.Display);
        // Waiting for the first landed group makes sure the signal reaches a game in play and not
        // one still starting.
        Assert.True(game.WaitForLine(l => l.Contains("Group came to rest", StringComparison.Ordinal), RunBound), game.Output);

        using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        var exit = game.WaitForExit(RunBound);
        Assert.True(exit == DesktopGame.EXIT_OK, $"exit {exit} after SIG{signal}:\n{game.Output}");
        // Single also checks that the closing line is printed exactly once, so the way out does
        // not run twice.
        var final = game.Lines.Single(l => l.StartsWith("Final score:", StringComparison.Ordinal));
        // The line must not report a lost game, because then the run would have ended for another
        // reason than the signal.
        Assert.DoesNotContain("GameOver", final, StringComparison.Ordinal);
        Assert.NotEqual("", StoredText(dataDir, "save"));
    }

    /// <summary>
    /// The second row pairs the largest int as width with the smallest allowed height, so a
    /// calculation with the width that overflows would show.
    /// </summary>
    [WindowTheory]
    [InlineData("20000", "40000")]
    [InlineData("2147483647", "480")]
    public void A_window_larger_than_the_screen_opens_at_the_screens_size_and_says_so(string width, string height)
    {
        var dataDir = WindowTestHost.NewDataDir("huge-window");
        using var screen = VirtualScreen.Start();
        using var game = GameProcess.Start(["--data-dir", dataDir, "--frames", "10", "--width", width, "--height", height], screen.Display);
        var exit = game.WaitForExit(RunBound);

        Assert.True(exit == 0, $"exit {exit}:\n{game.Output}");
        Assert.Contains($"A window of {width} x {height} pixels does not fit the screen", game.Output, StringComparison.Ordinal);
    }

    [FullDiskFact]
    public void On_a_full_disk_the_game_plays_says_once_it_cannot_save_keeps_the_last_save_and_saves_again_once_there_is_room()
    {
        using var screen = VirtualScreen.Start();
        var mount = Directory.CreateTempSubdirectory("cubefall-full-disk-").FullName;
        // A memory disk of 512 KiB is small enough to fill at once and keeps the test away from
        // the real disk.
        FullDiskFactAttribute.Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", mount);
        try
        {
            var dataDir = Path.Combine(mount, "data");
            // The first run has room and creates the store that must later survive the failed
            // saves.
            using (var first = GameProcess.Start(ShortRun(dataDir), screen.Display))
            {
                Assert.Equal(0, first.WaitForExit(RunBound));
            }

            var before = File.ReadAllBytes(Path.Combine(dataDir, "preferences.json"));
            var filler = Path.Combine(mount, "filler");
            FillDisk(filler);

            // The added --frames 600 comes after the 20 from ShortRun; the test needs a longer run
            // with play in it, so that more than one save is tried.
            using (var full = GameProcess.Start([.. ShortRun(dataDir), "--autoplay", "--frames", "600"], screen.Display))
            {
                Assert.Equal(0, full.WaitForExit(TimeSpan.FromSeconds(120)));
                var failures = full.Lines.Count(l => l.Contains("Save was not written", StringComparison.Ordinal));
                // Two or more failures show that the game keeps trying after the first one, while
                // the next check allows the player to be told just once.
                Assert.True(failures >= 2, $"every save should try and fail, {failures} did:\n{full.Output}");
                Assert.Single(full.Lines, l => l.Contains("Saving failed; the player is told once", StringComparison.Ordinal));
            }

            // The store must equal the last good one byte for byte, and the next line shows that
            // no half-written file lies beside it.
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(dataDir, "preferences.json")));
            Assert.Equal(["preferences.json"], Directory.GetFiles(dataDir).Select(Path.GetFileName));

            // Deleting the filler frees the disk; the run that follows must load the old save and
            // write a new one.
            File.Delete(filler);
            using var roomy = GameProcess.Start(ShortRun(dataDir), screen.Display);
            Assert.Equal(0, roomy.WaitForExit(RunBound));
            Assert.Contains("[GameSavingLogic]. Loading progress finished", roomy.Lines);
            Assert.Contains(roomy.Lines, l => l.StartsWith("[GameSavingLogic]. Save written", StringComparison.Ordinal));
        }
        finally
        {
            // Unmounting comes first, because the plain delete needs an empty folder and the mount
            // point is empty only without the disk. The last game is already disposed here, so it
            // holds no files open on the disk.
            FullDiskFactAttribute.Run("umount", mount);
            Directory.Delete(mount);
        }
    }

    private static void FillDisk(string path)
    {
        // A block of 4096 bytes fits at most 128 times into 512 KiB, less what the first run has
        // stored.
        var block = new byte[4096];
        using var stream = new FileStream(path, FileMode.Create);
        try
        {
            // The loop has no other end than the IOException for a full disk, which is the wanted
            // result and is therefore swallowed. Flushing after each block brings the error here
            // and not when the stream is closed.
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A test on a small disk of its own that it fills; runs where the tests may mount one (root with the right to mount).</summary>
public sealed class FullDiskFactAttribute : WindowFactAttribute
{
    public FullDiskFactAttribute()
    {
        // A reason to skip that the base attribute has already set is kept, and the mount is not
        // tried in that case.
        if (Skip is null && !CanMount())
        {
            Skip = "Full-disk test skipped: a small memory disk cannot be mounted here (needs root and the right to mount).";
        }
    }

    /// <summary>
    /// Runs a system tool to its end and turns a non-zero exit code into an exception with the
    /// tool's error text. The arguments are passed one by one without a shell, so a path needs no
    /// quoting.
    /// </summary>
    public static void Run(string tool, params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = System.Diagnostics.Process.Start(info)!;
        // Read to the end before waiting, since a tool that fills the error pipe would otherwise
        // never exit.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error}");
        }
    }

    /// <summary>
    /// Being root is not enough, for example in a container without the right to mount, so a tiny
    /// disk is really mounted and unmounted.
    /// </summary>
    private static bool CanMount()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return false;
        }

        var probe = Directory.CreateTempSubdirectory("cubefall-mount-probe-").FullName;
        try
        {
            Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
            Run("umount", probe);
            // Reached only when both commands succeeded. A tool that fails gives
            // InvalidOperationException from Run, and one that is not installed gives
            // Win32Exception; both mean that the test is skipped.
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }
}
