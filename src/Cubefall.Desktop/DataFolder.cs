using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Cubefall.Desktop;

/// <summary>
/// The folder that holds the saved game and the settings, and the lock that keeps a second game from
/// using it at the same time (two runs must never write one save). On Linux and macOS the lock is an
/// exclusive hold on the folder itself: nothing is written for it, so it works on a full disk and in a
/// read-only folder. On Windows it is an exclusive open of a lock file in the folder, into which nothing
/// is written either. The operating system lets go of the lock when the process ends, however it ends.
/// </summary>
public sealed partial class DataFolder : IDisposable
{
    public const string WINDOWS_LOCK_FILE = "cubefall.lock";

    private const int O_RDONLY = 0;
    private const int O_CLOEXEC_LINUX = 0x80000;
    private const int O_CLOEXEC_MACOS = 0x1000000;
    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;

    private readonly IDisposable? _lock;

    private DataFolder(string path, IDisposable? lockHandle)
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

        return OperatingSystem.IsWindows() ? TryLockFile(path, out problem) : TryLockFolder(path, out problem);
    }

    public void Dispose() => _lock?.Dispose();

    private static string HeldMessage(string path) =>
        $"Cubefall is already running with the data folder {path}; close it first or start this one with --data-dir.";

    private static DataFolder? TryLockFolder(string path, out string? problem)
    {
        problem = null;
        // Programs the game starts (the browser) must not inherit the hold and keep it after the game ends.
        var handle = Open(path, O_RDONLY | (OperatingSystem.IsMacOS() ? O_CLOEXEC_MACOS : O_CLOEXEC_LINUX));
        if (handle.IsInvalid)
        {
            problem = $"The data folder {path} cannot be used: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
            handle.Dispose();
            return null;
        }

        if (Flock(handle, LOCK_EX | LOCK_NB) == 0)
        {
            return new DataFolder(path, handle);
        }

        var error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        var wouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;
        problem = error == wouldBlock ? HeldMessage(path) : $"The data folder {path} cannot be locked: {Marshal.GetPInvokeErrorMessage(error)}";
        return null;
    }

    private static DataFolder? TryLockFile(string path, out string? problem)
    {
        problem = null;
        try
        {
            return new DataFolder(path, new FileStream(System.IO.Path.Combine(path, WINDOWS_LOCK_FILE), FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is 32 or 33)
        {
            problem = HeldMessage(path);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            // A folder the game may not write in: no save can be written, so no second game can overwrite one.
            return new DataFolder(path, null);
        }
        catch (IOException e)
        {
            problem = $"The data folder {path} cannot be used: {e.Message}";
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial SafeFileHandle Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);
}
