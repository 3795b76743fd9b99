using System.Runtime.Versioning;
using Cubefall.Desktop.Platform;
using Cubefall.Engine;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The log file beside the saves and what the terminal shows: every line goes to the file, rotated at
/// about a megabyte with three files kept, while a player's terminal gets warnings and errors alone.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cubefall-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Lines_go_to_the_file_with_time_and_level_and_it_rotates_keeping_three_files()
    {
        var clock = new StoppedClock(new DateTimeOffset(2026, 12, 31, 10, 20, 30, TimeSpan.Zero));
        var line = new string('x', 1000);
        // Opened without taking the console's lines: other tests of this process log meanwhile.
        using (var log = LogFile.Open(_folder, clock)!)
        {
            log.Write(new LogLine(LogLevel.Warning, "first line", null));
            for (var i = 0; i < 3_500; i++)
            {
                log.Write(new LogLine(LogLevel.Information, $"{i} {line}", null));
            }

            log.Write(new LogLine(LogLevel.Error, "last line", null));
        }

        var logs = Path.Combine(_folder, "logs");
        Assert.Equal(["cubefall.log", "cubefall.log.1", "cubefall.log.2"], Directory.GetFiles(logs).Select(Path.GetFileName).Order());
        foreach (var set in new[] { "cubefall.log.1", "cubefall.log.2" })
        {
            var length = new FileInfo(Path.Combine(logs, set)).Length;
            Assert.InRange(length, LogFile.MAX_BYTES, LogFile.MAX_BYTES + 2_000);
        }

        var current = File.ReadAllLines(Path.Combine(logs, "cubefall.log"));
        Assert.Equal("2026-12-31T10:20:30.000Z ERROR last line", current[^1]);
        Assert.StartsWith("2026-12-31T10:20:30.000Z INFO  3499 x", current[^2], StringComparison.Ordinal);

        // The oldest lines went with the oldest file; what is kept runs on without a gap.
        var kept = File.ReadAllLines(Path.Combine(logs, "cubefall.log.2")).Concat(File.ReadAllLines(Path.Combine(logs, "cubefall.log.1"))).Concat(current)
            .Where(l => l.Contains(" INFO  ", StringComparison.Ordinal)).Select(l => int.Parse(l.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Enumerable.Range(kept[0], 3_500 - kept[0]), kept);
        Assert.DoesNotContain("first line", File.ReadAllText(Path.Combine(logs, "cubefall.log.2")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_run_continues_the_file_and_a_folder_that_cannot_be_written_gives_one_warning()
    {
        var clock = new StoppedClock(new DateTimeOffset(2026, 12, 31, 0, 0, 0, TimeSpan.Zero));
        foreach (var text in new[] { "run one", "run two" })
        {
            using var log = LogFile.Open(_folder, clock)!;
            log.Write(new LogLine(LogLevel.Information, text, null));
        }

        Assert.Equal(["2026-12-31T00:00:00.000Z INFO  run one", "2026-12-31T00:00:00.000Z INFO  run two"], File.ReadAllLines(Path.Combine(_folder, "logs", "cubefall.log")));

        // A file where the log folder should be: nothing can be made there.
        var blocked = Directory.CreateDirectory(Path.Combine(_folder, "blocked")).FullName;
        File.WriteAllText(Path.Combine(blocked, "logs"), "");
        using var capture = ConsoleLog.Capture();
        Assert.Null(LogFile.Start(blocked, clock));
        var warning = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("No log file:", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A player's run without --verbose: the terminal has no log chatter, no save text and no analytics
    /// events, and no sound library noise (one line says there is no sound device), while the log file
    /// in the data folder holds every line.
    /// </summary>
    [WindowFact]
    public void The_terminal_shows_warnings_and_errors_only_and_the_log_file_has_the_rest()
    {
        var dataDir = Path.Combine(_folder, "data");
        using var screen = VirtualScreen.Start();
        using var game = GameProcess.Start(["--data-dir", dataDir, "--autoplay", "--seed", "5", "--frames", "600", "--width", "270", "--height", "480"], screen.Display, verbose: false);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));

        var log = File.ReadAllText(Path.Combine(dataDir, "logs", "cubefall.log"));
        Assert.Contains("Group came to rest", log, StringComparison.Ordinal);
        Assert.Contains("[AnalyticsManager]. Log event:", log, StringComparison.Ordinal);
        Assert.Contains("Final score:", log, StringComparison.Ordinal);

        // No server was set, so none is asked: no made-up host, no local port 80.
        Assert.DoesNotContain("noxgames.example", log, StringComparison.Ordinal);
        Assert.DoesNotContain("127.0.0.1:80", log, StringComparison.Ordinal);
        Assert.DoesNotContain("GetTxtRequest error", log, StringComparison.Ordinal);
        foreach (var chatter in new[] { "Group came to rest", "[GameSavingLogic]", "[AnalyticsManager]", "Final score:", "ALSA lib", "AUDIO:" })
        {
            Assert.DoesNotContain(game.Lines, l => l.Contains(chatter, StringComparison.Ordinal));
        }

        // Whatever is left on the terminal is a warning or an error of the log as well.
        Assert.All(game.Lines.Where(l => l.Length > 0), l => Assert.Matches(@"(WARN |ERROR) " + System.Text.RegularExpressions.Regex.Escape(l), log));
        if (log.Contains(RaylibAudioBackend.NO_DEVICE_MESSAGE, StringComparison.Ordinal))
        {
            Assert.Single(game.Lines, l => l == RaylibAudioBackend.NO_DEVICE_MESSAGE);
        }
    }

    [Fact]
    public void A_headless_run_prints_its_summary_and_logs_the_rest()
    {
        if (WindowTestHost.GameDllPath() is null)
        {
            return;
        }

        var dataDir = Path.Combine(_folder, "headless");
        using var game = GameProcess.Start(["--headless", "--matches", "2", "--seed", "3", "--data-dir", dataDir], display: null, verbose: false);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));

        var printed = game.Lines.Where(l => l.Length > 0).ToList();
        Assert.Single(printed, l => l.StartsWith("Headless: ", StringComparison.Ordinal));
        var log = File.ReadAllLines(Path.Combine(dataDir, "logs", HeadlessRun.HEADLESS_LOG_FILE));
        Assert.True(log.Count(l => l.Contains("Group came to rest", StringComparison.Ordinal)) > 10, string.Join('\n', log.Take(20)));
        Assert.All(printed.Where(l => !l.StartsWith("Headless: ", StringComparison.Ordinal)), l => Assert.Contains(log, f => f.EndsWith(l, StringComparison.Ordinal) && (f.Contains(" ERROR ", StringComparison.Ordinal) || f.Contains(" WARN  ", StringComparison.Ordinal))));
    }

    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
