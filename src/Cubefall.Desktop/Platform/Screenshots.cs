using System.Globalization;
using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop.Platform;

/// <summary>Saves what the window shows as PNG files: the last frame, and every Nth frame into a folder.</summary>
internal sealed class Screenshots(string? lastFrame, int every, string? folder)
{
    public bool WantsFrame(int frame, bool isLast) => WantsLast(isLast) || WantsSeries(frame);

    /// <summary>Call between drawing and presenting the frame, while the picture is still in the back buffer.</summary>
    public void Capture(int frame, bool isLast)
    {
        // What was drawn may still wait in the draw batch; the picture must hold all of it.
        Rlgl.DrawRenderBatchActive();
        if (WantsSeries(frame))
        {
            Save(Path.Combine(folder!, string.Create(CultureInfo.InvariantCulture, $"frame-{frame:D6}.png")));
        }

        if (WantsLast(isLast))
        {
            Save(lastFrame!);
        }
    }

    private bool WantsLast(bool isLast) => isLast && lastFrame is not null;

    private bool WantsSeries(int frame) => every > 0 && folder is not null && frame % every == 0;

    private static void Save(string path)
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"Screenshot could not be written to {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
