using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop;

/// <summary>The native window and its frame loop.</summary>
public sealed class GameWindow : IDisposable
{
    private const int BOARD_COLUMNS = 8;
    private const int BOARD_ROWS = 17;

    private static readonly Color _background = new(24, 28, 44, 255);
    private static readonly Color _boardColor = new(36, 42, 66, 255);
    private static readonly Color _cellColor = new(44, 52, 80, 255);

    public GameWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(60);
    }

    /// <summary>Runs until the window is closed, or for <paramref name="frames"/> frames when positive.</summary>
    public void Run(int frames, string? screenshotPath)
    {
        for (var frame = 0; !Raylib.WindowShouldClose() && (frames < 0 || frame < frames); frame++)
        {
            Raylib.BeginDrawing();
            DrawBoardBackground();
            Raylib.EndDrawing();
        }

        if (screenshotPath is not null)
        {
            SaveScreenshot(screenshotPath);
        }
    }

    public void Dispose() => Raylib.CloseWindow();

    private static void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full))
            {
                ConsoleLog.LogError($"Screenshot could not be written to {full}.");
            }
            else
            {
                ConsoleLog.Log($"Screenshot written to {full}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void DrawBoardBackground()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.ClearBackground(_background);
        var cell = Math.Min(width * 0.9f / BOARD_COLUMNS, height * 0.85f / BOARD_ROWS);
        var left = (width - (cell * BOARD_COLUMNS)) / 2f;
        var top = (height - (cell * BOARD_ROWS)) / 2f;
        Raylib.DrawRectangleRounded(new Rectangle(left - (cell * 0.2f), top - (cell * 0.2f), cell * (BOARD_COLUMNS + 0.4f), cell * (BOARD_ROWS + 0.4f)), 0.04f, 8, _boardColor);
        for (var c = 0; c < BOARD_COLUMNS; c++)
        {
            for (var r = 0; r < BOARD_ROWS; r++)
            {
                Raylib.DrawRectangleRounded(new Rectangle(left + (c * cell) + 2, top + (r * cell) + 2, cell - 4, cell - 4), 0.15f, 4, _cellColor);
            }
        }
    }
}
