using System.Diagnostics;
using System.Globalization;
using Cubefall.Engine;

namespace Cubefall.Desktop;

/// <summary>
/// The game's scene without a window or graphics: the built-in player plays at full speed on the
/// headless host (in-memory store, silent audio, a temporary data folder, so no player's save is
/// touched), a new match starts after each game over, and the run ends after the frames or matches
/// asked for. It prints the simulation's speed and what the matches reached, and, for soak runs, the
/// speed and the managed heap over the first ten and the last ten matches, the errors logged and the
/// frames in which the board's occupancy check failed.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Game time of one frame: the 60 frames per second the window runs at.</summary>
    public const float FRAME_SECONDS = 1f / 60f;

    /// <summary>Frames of a run that names neither frames nor matches.</summary>
    public const int DEFAULT_FRAMES = 36_000;

    /// <summary>How many matches the first and the last window of a soak run span.</summary>
    public const int WINDOW_MATCHES = 10;

    public static int Run(GameOptions options)
    {
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }

        using var errors = new ErrorCounter();
        ConsoleLog.AddSink(errors);
        try
        {
            return Play(options, errors);
        }
        finally
        {
            ConsoleLog.RemoveSink(errors);
        }
    }

    private static int Play(GameOptions options, ErrorCounter errors)
    {
        // The headless host reaches this machine only: without a local address for the remote table the run plays offline.
        using var host = new HeadlessHost { NetworkReachable = options.RemoteConfigUrl is not null && !options.Offline };
        var scene = new Scene { Host = host };
        scene.Input.Screen.Resize(options.Width, options.Height);
        var game = GameSceneContent.Build(scene);
        DesktopGame.ApplyServerAddresses(game.Online, options);

        // Nobody reads the windows of a headless run (game over, the rate prompt): play never stands still for them.
        game.Board.Movement.SetFreezeSource(null);

        // Nobody is there to close a full-screen ad, so the simulated networks have none to give.
        game.Ads.AdMobSettings.FillRate = 0f;
        game.Ads.AppodealSettings.FillRate = 0f;
        game.Ui.FirstGameGuide.IsAutomatic = false;
        GameManager.SetPostStartGameCallback(game.MainMenu.ContinueGame);
        scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>().Init(DesktopGame.AUTOPLAY_ACTION_DELAY);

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
            scene.Tick(FRAME_SECONDS);
            frames++;
            if (game.Board.Movement.State != MovementStateType.GameOver)
            {
                if (CubeArray.Instance?.UpdateHasCubeMatrixAndCheckIntersection() == true)
                {
                    boardCheckFailures++;
                }

                continue;
            }

            highest = Math.Max(highest, game.GameManager.MaxCubeType);
            game.Ui.UIManager.HideActivePopup();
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
        highest = Math.Max(highest, game.GameManager.MaxCubeType);
        var memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        var seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        Print(
            "Headless: {0} frames in {1:0.00} s ({2:0} frames/s), {3} matches, {4} merges, highest cube {5}, managed memory {6:0.0} MB at start and {7:0.0} MB at end, {8} errors logged, {9} frames with a failed board check.",
            frames,
            seconds,
            frames / seconds,
            matches,
            game.Board.Movement.MergeCount,
            Misc.Number2048ToText(Math.Pow(2, highest + 1)),
            memoryAtStart / 1048576.0,
            memoryAtEnd / 1048576.0,
            errors.Count,
            boardCheckFailures);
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
        return DesktopGame.EXIT_OK;
    }

    private static void Print(string format, params object[] values) =>
        ConsoleLog.Log(string.Format(CultureInfo.InvariantCulture, format, values));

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
