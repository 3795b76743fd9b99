namespace Cubefall.Desktop;

/// <summary>
/// The folder that holds the saved game and the settings, and the lock that keeps a second game from
/// using it at the same time (two runs must never write one save). The lock is an exclusive hold on a
/// file in the folder; the operating system lets go of it when the process ends, however it ends.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LOCK_FILE = "cubefall.lock";

    private readonly FileStream _lock;

    private DataFolder(string path, FileStream lockStream)
    {
        Path = path;
        _lock = lockStream;
    }

    public string Path { get; }

    /// <summary>
    /// The folder given on the command line, else the system's data folder for the game: on Linux
    /// $XDG_DATA_HOME/cubefall, else ~/.local/share/cubefall (see <see cref="Platform.SystemPlaces"/>).
    /// </summary>
    public static string Resolve(string? commandLine) =>
        !string.IsNullOrEmpty(commandLine) ? System.IO.Path.GetFullPath(commandLine) : Platform.SystemPlaces.DataFolder();

    /// <summary>Creates the folder if needed and takes its lock; null (with the reason) when another game holds it.</summary>
    public static DataFolder? TryOpen(string path, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(path);
            var stream = new FileStream(System.IO.Path.Combine(path, LOCK_FILE), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stream.Write(pid);
            stream.Flush();
            return new DataFolder(path, stream);
        }
        catch (IOException e) when (Directory.Exists(path) && IsLockConflict(e))
        {
            problem = $"Cubefall is already running with the data folder {path}; close it first or start this one with --data-dir.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder {path} cannot be used: {e.Message}";
        }

        return null;
    }

    public void Dispose() => _lock.Dispose();

    // A sharing violation is the one failure that means "another process holds the lock".
    private static bool IsLockConflict(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase);
}
