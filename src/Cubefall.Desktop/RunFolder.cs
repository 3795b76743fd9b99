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
    private PreferencesStore? _store;

    private RunFolder(string path, PreferencesStore? store, DataFolder? lockHandle)
    {
        Path = path;
        _store = store;
        _lock = lockHandle;
    }

    public string Path { get; }

    // Only a temporary folder goes without a lock.
    private bool IsTemporary => _lock is null;

    /// <summary>The preferences store; a folder only locked (<see cref="TryLock"/>) has it once <see cref="LoadStore"/> has run.</summary>
    public PreferencesStore Store => _store ?? throw new InvalidOperationException("The preferences store of " + Path + " is not loaded yet.");

    /// <summary>The cache folder that goes with a temporary folder; null for the system's.</summary>
    public string? CacheFolder => IsTemporary ? System.IO.Path.Combine(Path, "cache") : null;

    /// <summary>
    /// Locks <paramref name="path"/> and opens its preferences file; null, with the reason, when another
    /// game holds the folder or its file may not be read (a file the game may not read is not corrupt:
    /// the game refuses to start before any window shows).
    /// </summary>
    public static RunFolder? TryOpen(string path, out string? problem)
    {
        var folder = TryLock(path, out problem);
        try
        {
            folder?.LoadStore();
            return folder;
        }
        catch (PreferencesAccessException e)
        {
            folder!.Dispose();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The folder locked for this run, its store not loaded yet (the window's start loads it on another
    /// thread while the window opens); null, with the reason, when the folder cannot be used or is held.
    /// </summary>
    public static RunFolder? TryLock(string path, out string? problem)
    {
        var folder = DataFolder.TryOpen(path, out problem);
        return folder is null ? null : new RunFolder(folder.Path, null, folder);
    }

    /// <summary>Reads the store's file; throws <see cref="PreferencesAccessException"/> when it cannot be read or put aside.</summary>
    public void LoadStore()
    {
        // Saves are written by the store's own thread, so a frame that saves never waits for the disk.
        _store ??= new FilePreferencesStore(System.IO.Path.Combine(Path, DesktopHost.PREFERENCES_FILE)) { WritesInBackground = true };
    }

    /// <summary>A fresh folder under the system's temporary folder, removed when the run ends.</summary>
    public static RunFolder Temporary()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cubefall-headless-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        return new RunFolder(path, new MemoryPreferencesStore(), null);
    }

    /// <summary>The parts of the host over this folder.</summary>
    public HostParts HostParts(IAudioBackend audio) => new(Path, Store, audio) { CacheFolder = CacheFolder };

    public void Dispose()
    {
        _store?.WaitForWrites();
        _lock?.Dispose();
        if (!IsTemporary)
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
