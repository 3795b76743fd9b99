using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Cubefall.Desktop;

/// <summary>
/// The folder that holds the saved game and the settings, and the lock that keeps a second game from
/// using it at the same time (two runs must never write one save). The lock is an exclusive hold on the
/// folder itself: nothing is written for it, so it works on a full disk and in a read-only folder, and
/// the operating system lets go of it when the process ends, however it ends.
/// </summary>
public sealed partial class DataFolder : IDisposable
{
    private const int O_RDONLY = 0;
    private const int O_DIRECTORY = 0x10000;
    private const int O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;
    private const int EWOULDBLOCK = 11;

    private readonly SafeFileHandle _lock;

    private DataFolder(string path, SafeFileHandle lockHandle)
    {
        Path = path;
        _lock = lockHandle;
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder {path} cannot be used: {e.Message}";
            return null;
        }

        var handle = Open(path, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (handle.IsInvalid)
        {
            problem = $"The data folder {path} cannot be used: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
            return null;
        }

        if (Flock(handle, LOCK_EX | LOCK_NB) == 0)
        {
            return new DataFolder(path, handle);
        }

        var error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        problem = error == EWOULDBLOCK
            ? $"Cubefall is already running with the data folder {path}; close it first or start this one with --data-dir."
            : $"The data folder {path} cannot be locked: {Marshal.GetPInvokeErrorMessage(error)}";
        return null;
    }

    public void Dispose() => _lock.Dispose();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial SafeFileHandle Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);
}
