using System.Globalization;
using Cubefall.Engine;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Why a start failed before the run's own log file could begin (no display, a data folder held by
/// another game or unusable), appended to <c>logs/cubefall-startup.log</c> in the data folder. A game
/// started from a desktop menu or, on Windows, as the windowed program it is has no terminal to show the
/// reason; the log folder does. The file never grows past <see cref="MAX_BYTES"/>: it starts over.
/// Writing it is best effort: a folder that cannot be written leaves the terminal as the only place.
/// </summary>
internal static class StartupErrorLog
{
    public const string FILE_NAME = "cubefall-startup.log";

    public const long MAX_BYTES = 64 * 1024;

    public static void Record(string dataFolder, string message, TimeProvider clock)
    {
        try
        {
            var folder = Path.Combine(dataFolder, LogFile.FOLDER);
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FILE_NAME);
            var mode = File.Exists(path) && new FileInfo(path).Length > MAX_BYTES ? FileMode.Create : FileMode.Append;
            using var stream = new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            using var writer = new StreamWriter(stream);
            writer.WriteLine(clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture) + " ERROR " + message.Replace('\n', ' '));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ConsoleLog.LogWarning($"The reason could not be written into the data folder's log folder ({e.Message}).");
        }
    }
}
