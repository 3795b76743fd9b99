using Cubefall.Engine;

namespace Cubefall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options is null)
        {
            ConsoleLog.LogError($"{error}\n{GameOptions.USAGE}");
            return DesktopGame.EXIT_BAD_OPTIONS;
        }

        if (options.Version)
        {
            ConsoleLog.LogNotice($"Cubefall {GameVersion.Text}");
            return DesktopGame.EXIT_OK;
        }

        if (options.Help)
        {
            ConsoleLog.LogNotice(GameOptions.USAGE);
            return DesktopGame.EXIT_OK;
        }

        if (options.VerifyReplayFile is { } replayFile)
        {
            return ReplayVerification.Run(replayFile);
        }

        // The terminal shows warnings and errors; everything goes to the log file (--verbose: the terminal too).
        ConsoleLog.TerminalShowsInformation = options.Verbose;
        if (options.ContentUrl is null && Platform.PublisherSettings.ContentUrl(AppContext.BaseDirectory) is { } packed)
        {
            options = options with { ContentUrl = packed };
        }

        return options.Headless ? HeadlessRun.Run(options) : DesktopGame.Run(options);
    }
}
