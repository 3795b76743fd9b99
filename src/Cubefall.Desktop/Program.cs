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
            ConsoleLog.Log($"Cubefall {GameVersion.Text}");
            return DesktopGame.EXIT_OK;
        }

        if (options.Help)
        {
            ConsoleLog.Log(GameOptions.USAGE);
            return DesktopGame.EXIT_OK;
        }

        if (options.VerifyReplayFile is { } replayFile)
        {
            return ReplayVerification.Run(replayFile);
        }

        return options.Headless ? HeadlessRun.Run(options) : DesktopGame.Run(options);
    }
}
