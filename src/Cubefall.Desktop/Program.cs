using Cubefall.Engine;

namespace Cubefall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var frames = -1;
        string? screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                default:
                    ConsoleLog.LogError($"Unknown option '{args[i]}'. Options: --frames N, --screenshot FILE.");
                    return 2;
            }
        }

        if (!Display.IsAvailable())
        {
            ConsoleLog.LogError("No display found (DISPLAY and WAYLAND_DISPLAY are unset). Start the game with ./play, which runs it on a virtual screen when there is no display.");
            return 3;
        }

        using var window = new GameWindow(540, 960, "Cubefall");
        window.Run(frames, screenshot);
        return 0;
    }
}
