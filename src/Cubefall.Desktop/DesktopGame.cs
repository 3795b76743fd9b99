using Cubefall.Desktop.Platform;
using Cubefall.Desktop.Rendering;
using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop;

/// <summary>Runs the game in a window: the data folder, the window, the sound device and the text layer around the start-up it shares with --headless (<see cref="GameStart"/>).</summary>
public static class DesktopGame
{
    public const int EXIT_OK = 0;
    public const int EXIT_BAD_OPTIONS = 2;
    public const int EXIT_NO_DISPLAY = 3;
    public const int EXIT_DATA_FOLDER = 4;

    /// <summary>A headless run's results did not all reach the online game services (or they never answered).</summary>
    public const int EXIT_ONLINE = 5;

    /// <summary>The window's title: the game and its version, so a player's report names the build.</summary>
    public static string WindowTitle => $"Cubefall {GameVersion.Text}";

    public static int Run(GameOptions options)
    {
        var stats = new FrameStats { Enabled = options.FrameStats is not null };
        stats.StartStepDone("runtime and options");
        var screen = Display.TryProbe(out var noDisplay);
        if (noDisplay is not null)
        {
            return Refuse(options, noDisplay, EXIT_NO_DISPLAY);
        }

        stats.StartStepDone("display probe");
        using var folder = RunFolder.TryLock(DataFolder.Resolve(options.DataDir), out var problem);
        if (folder is null)
        {
            return Refuse(options, problem!, EXIT_DATA_FOLDER);
        }

        // The log goes beside the saves once the folder is this run's alone, so two games never share one file.
        using var log = LogFile.Start(folder.Path, TimeProvider.System);
        StartupJitProfile.Start(folder.Path);
        stats.StartStepDone("data folder");
        var (width, height) = Display.FitToScreen(options.Width, options.Height, screen, out var fitted);
        if (fitted is not null)
        {
            ConsoleLog.LogWarning(fitted);
        }

        // While the main thread opens the window, another makes the sound, the host, the text layer and
        // the scene, and the runtime compiles ahead what the last start compiled. The windowing library
        // (which also opens the sound device) tells only errors until both are done: the sound device's
        // complaints about a missing device would otherwise reach the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var pending = StartupParts.Begin(folder, options);
        using var window = GameWindow.Open(width, height, WindowTitle);
        stats.StartStepDone("window");
        using var parts = JoinOrRefuse(pending, out var refused);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (parts is null)
        {
            return refused;
        }

        if (window is null)
        {
            ConsoleLog.LogError(Display.NO_WINDOW_MESSAGE);
            return EXIT_NO_DISPLAY;
        }

        parts.Adopt();
        stats.StartStepDone("sound, host, text layer and scene");
        Display.FitToGpu(width, height);
        var (host, text, scene, game) = (parts.Host, parts.Text, parts.Scene, parts.Game);
        var placement = new WindowPlacement(host.Store);
        placement.Restore(options.SizeGiven);

        // The desktop's menu can quit the game; it ends the run as the close button does, so the game saves.
        game.Ui.MenuScreen.SetQuitAction(window.RequestClose);
        var hints = new GroupHints(game.Board.Movement, game.Board.Controller);
        var renderer = new SceneRenderer(text?.Textures) { Contrast = game.Contrast, Warning = game.Board.Warning, Hints = hints };
        using var ui = new UiRenderer(text?.Textures);
        var input = new RaylibInput { SafeAreaFractions = SafeAreaFractions(options) };
        var frames = window.Run(
            scene,
            input,
            placement,
            renderer,
            hints,
            ui,
            new Screenshots(options.Screenshot, options.ScreenshotEvery, options.ScreenshotFolder),
            stats,
            options.Frames);

        // Player choices (volumes, language) are set without a flush of their own; keep them for the next
        // run, and let every write asked for reach the disk before the game ends.
        host.Store.Save();
        host.Store.WaitForWrites();
        game.Recorder.Store?.WaitForWrites(TimeSpan.FromSeconds(10));
        ConsoleLog.Log($"Final score: {game.GameManager.Score} (best {game.GameManager.BestScore}) after {frames} frames, {game.Board.Movement.State}.");
        if (options.FrameStats is not null)
        {
            WriteStats(options.FrameStats, stats.Summary($"Cubefall window {options.Width}x{options.Height}, {frames} frames"));
        }

        return EXIT_OK;
    }

    // The parts, or null with the exit code when the data folder's preferences could not be read (the
    // window, open by then, closes as the start ends).
    private static StartupParts? JoinOrRefuse(StartupThread<StartupParts> pending, out int exitCode)
    {
        exitCode = EXIT_OK;
        try
        {
            return pending.Join();
        }
        catch (PreferencesAccessException e)
        {
            // The log file has begun by now: the reason goes there and to the terminal.
            ConsoleLog.LogError(e.Message);
            exitCode = EXIT_DATA_FOLDER;
            return null;
        }
    }

    /// <summary>The window's host: the run's data folder and the sound device, and the options (as --headless makes its own).</summary>
    public static DesktopHost CreateHost(RunFolder folder, IAudioBackend audio, GameOptions options) => new(folder.HostParts(audio), options);

    private static Rect2D? SafeAreaFractions(GameOptions options) => options.SafeArea is { } a
        ? new Rect2D(a.X / (float)options.Width, a.Y / (float)options.Height, a.Width / (float)options.Width, a.Height / (float)options.Height)
        : null;

    private static void WriteStats(string path, string summary)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, summary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"Frame statistics could not be written to {path}: {e.Message}");
        }
    }

    // A start that ends before its log file begins: the reason goes to the terminal and to the data
    // folder's start-up log, where a player without a terminal finds it.
    private static int Refuse(GameOptions options, string reason, int exitCode)
    {
        ConsoleLog.LogError(reason);
        StartupErrorLog.Record(DataFolder.Resolve(options.DataDir), reason, TimeProvider.System);
        return exitCode;
    }
}
