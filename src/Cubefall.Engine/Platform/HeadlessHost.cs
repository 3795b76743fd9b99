namespace Cubefall.Engine;

/// <summary>
/// The host of tests and headless runs: an in-memory store, silent audio, a browser that records what it
/// was asked to open, fresh temporary data and cache folders (made on first use, removed on dispose),
/// the system clock and a network that is there until a test switches it off, through which only
/// loopback addresses answer. Every part can be
/// replaced in the initialiser.
/// </summary>
public sealed class HeadlessHost : PlatformHost
{
    private string? _dataFolder;
    private string? _cacheFolder;
    private string? _ownedRoot;

    /// <summary>The addresses handed to the default browser.</summary>
    public IReadOnlyList<string> OpenedUrls => (Browser as RecordingBrowser)?.Opened ?? [];

    public override string DataFolder => _dataFolder ??= MakeOwnedFolder("data");

    /// <summary>A data folder of the test's own instead of a fresh temporary one.</summary>
    public string DataFolderPath
    {
        init => _dataFolder = Path.GetFullPath(value);
    }

    public override string CacheFolder => _cacheFolder ??= MakeOwnedFolder("cache");

    /// <summary>A cache folder of the test's own instead of a fresh temporary one.</summary>
    public string CacheFolderPath
    {
        init => _cacheFolder = Path.GetFullPath(value);
    }

    public override bool IsNetworkReachable => NetworkReachable;

    /// <summary>Tests switch the network off and on.</summary>
    public bool NetworkReachable { get; set; } = true;

    /// <summary>
    /// The handler under the shared client; by default a real socket handler that reaches loopback
    /// addresses only (tests serve on 127.0.0.1), so a default address in a scene under test never
    /// leaves the machine.
    /// </summary>
    public Func<HttpMessageHandler>? HttpHandlerFactory { get; init; }

    protected override HttpMessageHandler CreateHttpHandler() => HttpHandlerFactory?.Invoke() ?? new LoopbackOnlyHandler(base.CreateHttpHandler());

    protected override void Dispose(bool disposing)
    {
        if (_ownedRoot is null)
        {
            return;
        }

        try
        {
            Directory.Delete(_ownedRoot, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    private string MakeOwnedFolder(string name)
    {
        _ownedRoot ??= Path.Combine(Path.GetTempPath(), "cubefall-headless-" + Guid.NewGuid().ToString("N")[..12]);
        var path = Path.Combine(_ownedRoot, name);
        Directory.CreateDirectory(path);
        return path;
    }
}
