using System.Diagnostics;
using System.Globalization;
using Cubefall.Desktop.Platform;
using Cubefall.Engine;
using Nox.Game;
using Nox.Game.DictionaryJson;

namespace Cubefall.Desktop;

/// <summary>
/// The game's scene without a window or graphics, from the same start-up as the window
/// (<see cref="GameStart"/>) and the same options: the built-in player plays at full speed on a
/// desktop host that reaches this machine only, with silent audio and, unless --data-dir names one, a
/// temporary data folder with the store in memory (so no player's save is touched). A new match starts
/// after each game over, and the run ends after the frames or matches asked for. It prints the
/// simulation's speed and what the matches reached, and, for soak runs, the speed and the managed heap
/// over the first ten and the last ten matches, the errors logged and the frames in which the board's
/// occupancy check failed.
/// </summary>
public static class HeadlessRun
{

    /// <summary>Frames of a run that names neither frames nor matches.</summary>
    public const int DEFAULT_FRAMES = 36_000;

    /// <summary>How many matches the first and the last window of a soak run span.</summary>
    public const int WINDOW_MATCHES = 10;

    /// <summary>The log of headless runs, in the data folder's log folder.</summary>
    public const string HEADLESS_LOG_FILE = "cubefall-headless.log";

    public static int Run(GameOptions options)
    {
        options = WithHeadlessDefaults(options);
        using var folder = OpenFolder(options, out var problem);
        if (folder is null)
        {
            ConsoleLog.LogError(problem!);
            return DesktopGame.EXIT_DATA_FOLDER;
        }

        // A soak writes hundreds of thousands of lines: they go to a log file of their own in the player's
        // data folder (a window may be using cubefall.log), and the terminal shows the summary and the errors.
        using var log = LogFile.Start(DataFolder.Resolve(options.DataDir), TimeProvider.System, HEADLESS_LOG_FILE);
        using var errors = new ErrorCounter();
        ConsoleLog.AddSink(errors);
        try
        {
            using var host = CreateHost(folder, options);
            return Play(host, options, errors);
        }
        finally
        {
            ConsoleLog.RemoveSink(errors);
        }
    }

    /// <summary>
    /// What a headless run adds to the command line: the built-in player plays, the how-to-play stays
    /// shut, and, since nobody is there to close a full-screen ad, the simulated networks have none to
    /// give (an --ad of the command line still says otherwise).
    /// </summary>
    public static GameOptions WithHeadlessDefaults(GameOptions options) => options with
    {
        Autoplay = true,
        SkipHowToPlay = true,
        AdSettings = [("all", "fill", 0f), .. options.AdSettings],
    };

    /// <summary>The folder --data-dir names, locked as the window locks it, else a temporary one.</summary>
    public static RunFolder? OpenFolder(GameOptions options, out string? problem)
    {
        problem = null;
        return options.DataDir is null ? RunFolder.Temporary() : RunFolder.TryOpen(DataFolder.Resolve(options.DataDir), out problem);
    }

    /// <summary>The host of a headless run: the window's host over the run's folder, silent, reaching this machine only.</summary>
    public static DesktopHost CreateHost(RunFolder folder, GameOptions options) =>
        new(folder.HostParts(new SilentAudioBackend()) with { Browser = new RecordingBrowser(), ThisMachineOnly = true }, options);

    private static int Play(DesktopHost host, GameOptions options, ErrorCounter errors)
    {
        var scene = GameStart.CreateScene(host, options);
        scene.Input.Screen.Resize(options.Width, options.Height);
        var game = GameStart.Build(scene, options);

        // Nobody reads the windows of a headless run (game over, the rate prompt): play never stands still for them.
        game.Board.Movement.SetFreezeSource(null);

        // With online game services every counted match is played on a seed the server handed out.
        var online = host.OnlineServices is { } client ? OnlineRun.Begin(scene, client, game.GameManager) : null;
        if (online is { Ready: false })
        {
            ConsoleLog.LogError($"Headless: the online game services at {host.OnlineServices!.ServerUrl} did not answer; no match was played.");
            return DesktopGame.EXIT_ONLINE;
        }

        var frameLimit = options.Frames > 0 ? options.Frames : options.Matches > 0 ? int.MaxValue : DEFAULT_FRAMES;
        var memoryAtStart = GC.GetTotalMemory(forceFullCollection: true);

        // Frames and time at the end of each match, and the managed heap after the first windows.
        var ends = new List<(long Frames, TimeSpan Time)> { (0, TimeSpan.Zero) };
        var memoryAfter = new long[3];
        var highest = 0;
        long frames = 0;
        long boardCheckFailures = 0;
        var clock = Stopwatch.StartNew();
        while (frames < frameLimit && (options.Matches <= 0 || ends.Count - 1 < options.Matches))
        {
            scene.Tick(FixedSteps.STEP_SECONDS);
            frames++;
            if (game.Board.Movement.State != MovementStateType.GameOver)
            {
                if (game.Board.CubeArray.UpdateHasCubeMatrixAndCheckIntersection())
                {
                    boardCheckFailures++;
                }

                continue;
            }

            highest = Math.Max(highest, game.GameManager.MaxCubeType);
            game.Ui.UIManager.HideActivePopup();
            online?.WaitForTicket();
            game.GameManager.RestartGame();
            ends.Add((frames, clock.Elapsed));
            var matchesSoFar = ends.Count - 1;
            if (matchesSoFar % WINDOW_MATCHES == 0 && matchesSoFar / WINDOW_MATCHES <= 2)
            {
                clock.Stop();
                memoryAfter[matchesSoFar / WINDOW_MATCHES] = GC.GetTotalMemory(forceFullCollection: true);
                clock.Start();
            }
        }

        clock.Stop();
        var matches = ends.Count - 1;
        var onlineExit = online?.Finish(scene, matches);
        highest = Math.Max(highest, game.GameManager.MaxCubeType);
        var memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        var seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        Print(
            "Headless: {0} frames in {1:0.00} s ({2:0} frames/s), {3} matches, {4} merges, highest cube {5}, managed memory {6:0.0} MB at start and {7:0.0} MB at end, {8} errors logged, {9} frames with a failed board check, score {10}, board hash {11}.",
            frames,
            seconds,
            frames / seconds,
            matches,
            game.Board.Movement.MergeCount,
            Misc.Number2048ToText(Math.Pow(2, highest + 1)),
            memoryAtStart / 1048576.0,
            memoryAtEnd / 1048576.0,
            errors.Count,
            boardCheckFailures,
            game.GameManager.Score,
            BoardHash());
        if (matches >= 3 * WINDOW_MATCHES)
        {
            double Rate(int fromMatch, int toMatch) =>
                (ends[toMatch].Frames - ends[fromMatch].Frames) / Math.Max((ends[toMatch].Time - ends[fromMatch].Time).TotalSeconds, 1e-9);
            var first = Rate(0, WINDOW_MATCHES);
            var second = Rate(WINDOW_MATCHES, 2 * WINDOW_MATCHES);
            var last = Rate(matches - WINDOW_MATCHES, matches);
            Print(
                "Soak: matches 1-{0} {1:0} frames/s, {2:0.00} MB managed after them; matches {3}-{4} (warmed up) {5:0} frames/s, {6:0.00} MB; last {0} matches {7:0} frames/s ({8:0.00}x of matches 1-{0}, {9:0.00}x of {3}-{4}), {10:0.00} MB at the end ({11:0.000}x of after match {0}).",
                WINDOW_MATCHES,
                first,
                memoryAfter[1] / 1048576.0,
                WINDOW_MATCHES + 1,
                2 * WINDOW_MATCHES,
                second,
                memoryAfter[2] / 1048576.0,
                last,
                last / first,
                last / second,
                memoryAtEnd / 1048576.0,
                memoryAtEnd / (double)memoryAfter[1]);
        }

        scene.NotifyApplicationQuit();
        game.Recorder.Store?.WaitForWrites(TimeSpan.FromSeconds(10));
        return DesktopGame.EXIT_OK;
    }

    // The board as the save keeps it (the cubes, the falling group, the next group), hashed: two runs that
    // end on the same board, on any system, print the same hash.
    private static string BoardHash()
    {
        var board = new SaveDictionary();
        board.SetDictionary("cubes", Required.Of(SceneCubesController.Instance, nameof(BoardHash))?.SaveToDictionary());
        board.SetDictionary("movement", Required.Of(Movement.Instance, nameof(BoardHash))?.SaveToDictionary());
        board.SetDictionary("nextGroup", Required.Of(GroupSpawner.Instance, nameof(BoardHash))?.SaveToDictionary());
        return GameSavingLogic.ShortHash(Json.Serialize(board));
    }

    private static void Print(string format, params object[] values) =>
        ConsoleLog.LogNotice(string.Format(CultureInfo.InvariantCulture, format, values));

    // Counts the error lines logged during the run, from any thread.
    private sealed class ErrorCounter : ILogSink, IDisposable
    {
        private int _count;

        public int Count => Volatile.Read(ref _count);

        public void Write(in LogLine line)
        {
            if (line.Level == LogLevel.Error)
            {
                Interlocked.Increment(ref _count);
            }
        }

        public void Dispose()
        {
        }
    }
}
