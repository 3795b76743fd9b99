using Cubefall.Desktop.Platform;
using Cubefall.Engine;

namespace Cubefall.Desktop;

/// <summary>
/// The data folder of one run and its preferences store: a folder locked for this run with the store's
/// file in it (the window, and --headless given --data-dir), or a fresh temporary folder with a store in
/// memory that goes with the run (--headless, so that no player's save is touched).
/// </summary>
public sealed class RunFolder : IDisposable
{
    private readonly DataFolder? _lock;
    private readonly bool _temporary;

    private RunFolder(string path, PreferencesStore store, DataFolder? lockHandle, bool temporary)
    {
        Path = path;
        Store = store;
        _lock = lockHandle;
        _temporary = temporary;
    }

    public string Path { get; }

    public PreferencesStore Store { get; }

    /// <summary>The cache folder that goes with a temporary folder; null for the system's.</summary>
    public string? CacheFolder => _temporary ? System.IO.Path.Combine(Path, "cache") : null;

    /// <summary>
    /// Locks <paramref name="path"/> and opens its preferences file; null, with the reason, when another
    /// game holds the folder or its file may not be read (a file the game may not read is not corrupt:
    /// the game refuses to start before any window shows).
    /// </summary>
    public static RunFolder? TryOpen(string path, out string? problem)
    {
        var folder = DataFolder.TryOpen(path, out problem);
        if (folder is null)
        {
            return null;
        }

        try
        {
            // Saves are written by the store's own thread, so a frame that saves never waits for the disk.
            var store = new FilePreferencesStore(System.IO.Path.Combine(folder.Path, DesktopHost.PREFERENCES_FILE)) { WritesInBackground = true };
            return new RunFolder(folder.Path, store, folder, temporary: false);
        }
        catch (PreferencesAccessException e)
        {
            folder.Dispose();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A fresh folder under the system's temporary folder, removed when the run ends.</summary>
    public static RunFolder Temporary()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cubefall-headless-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        return new RunFolder(path, new MemoryPreferencesStore(), null, temporary: true);
    }

    /// <summary>The parts of the host over this folder.</summary>
    public HostParts HostParts(IAudioBackend audio) => new(Path, Store, audio) { CacheFolder = CacheFolder };

    public void Dispose()
    {
        Store.WaitForWrites();
        _lock?.Dispose();
        if (!_temporary)
        {
            return;
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
