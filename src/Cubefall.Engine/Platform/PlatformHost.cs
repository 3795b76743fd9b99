namespace Cubefall.Engine;

/// <summary>
/// Everything the game and the framework need from the machine, in one object that the scene carries:
/// the preferences store, the audio backend, the browser, one shared HTTP client, the data and cache
/// folders, the clock, the platform kind and network reachability. The desktop executable builds the
/// real one; <see cref="HeadlessHost"/> serves tests and headless runs. Each part is set once, when
/// the host is made.
/// </summary>
public abstract class PlatformHost : IDisposable
{
    private HttpClient? _http;
    private LocalGameServices? _gameServices;
    private bool _disposed;

    // Addresses the browser refused, for the interface to show; filled and emptied on the main thread.
    private readonly Queue<string> _failedOpens = new();

    /// <summary>Player choices and the saved game.</summary>
    public PreferencesStore Store { get; init; } = new MemoryPreferencesStore();

    /// <summary>The device side of audio that channels create their voices on.</summary>
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();

    public IBrowser Browser { get; init; } = new RecordingBrowser();

    /// <summary>Picture decoding and PNG encoding (none on a host that sets no codec).</summary>
    public IPictureCodec Pictures { get; init; } = new UnavailablePictureCodec();

    /// <summary>Files and folders, for everything above the host (the framework and the game).</summary>
    public HostFiles Files { get; init; } = new();

    /// <summary>Wall-clock time; the one source of the date in the game and the framework.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public PlatformKind Platform { get; init; } = PlatformKind.Android;

    /// <summary>
    /// The folder of the pages carried with the game (the privacy policy and the terms of use), absolute;
    /// null when the game carries none. <see cref="OpenUrl"/> opens a file address only inside it.
    /// </summary>
    public string? PagesFolder { get; init; }

    /// <summary>The persistent data folder (absolute).</summary>
    public abstract string DataFolder { get; }

    /// <summary>The temporary cache folder (absolute); its content may vanish between runs.</summary>
    public abstract string CacheFolder { get; }

    /// <summary>Whether the machine has a network connection (the operating system's word for it).</summary>
    public abstract bool IsNetworkReachable { get; }

    /// <summary>
    /// The one HTTP client every download shares, made on first use over <see cref="CreateHttpHandler"/>.
    /// Requests set their own time-outs; the client's is infinite.
    /// </summary>
    public HttpClient Http
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
#pragma warning disable RS0030 // The host owns the one client.
            return _http ??= new HttpClient(CreateHttpHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
#pragma warning restore RS0030
        }
    }

    /// <summary>
    /// The phone's game services (sign-in, saved games, leaderboards, achievements, key-value store); by
    /// default over the folder "cloud" inside <see cref="DataFolder"/>, made on first use.
    /// </summary>
    public LocalGameServices GameServices
    {
        get => _gameServices ??= new LocalGameServices(new LocalGameServicesSettings { CloudFolder = Path.Combine(DataFolder, "cloud") }, Clock);
        init => _gameServices = value;
    }

    /// <summary>The online game services (accounts, verified scores, saves), when the run names a server; null plays locally only.</summary>
    public OnlineGameServices? OnlineServices { get; init; }

    /// <summary>The name an online account is made with.</summary>
    public string OnlinePlayerName { get; init; } = "Player";

    /// <summary>The game services when something has used them (the scene delivers their results each frame).</summary>
    internal LocalGameServices? GameServicesIfMade => _gameServices;

    /// <summary>The current UTC time from <see cref="Clock"/>.</summary>
    public DateTimeOffset UtcNow => Clock.GetUtcNow();

    /// <summary>
    /// Opens <paramref name="url"/> in the system browser. Only absolute http and https addresses are
    /// passed on, and file addresses of the game's own pages (<see cref="PagesFolder"/>), so a setting
    /// or a downloaded catalog cannot make it start a program or open any other local file; anything
    /// else is refused and logged, and a browser that fails is logged too.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsWebAddress(url) && !WebAddress.IsCarriedPage(url, PagesFolder))
        {
            ConsoleLog.LogError($"Not opened: '{url}' is not an http or https address.");
            return false;
        }

        try
        {
            if (Browser.Open(url))
            {
                return true;
            }

            ConsoleLog.LogError($"No browser opened {url}.");
        }
        catch (Exception e)
        {
            ConsoleLog.LogError($"The browser could not open {url}: {e.Message}");
        }

        _failedOpens.Enqueue(url);
        return false;
    }

    /// <summary>
    /// An address that could not be opened in a browser, now or by a browser started earlier, oldest
    /// first, so the interface can show it for the player to open by hand; false when there is none.
    /// </summary>
    public bool TryTakeFailedOpen(out string url) => _failedOpens.TryDequeue(out url!) || Browser.TryTakeFailure(out url);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _http?.Dispose();
        _gameServices?.Dispose();
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>The message handler under <see cref="Http"/>.</summary>
    protected virtual HttpMessageHandler CreateHttpHandler() => new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };

    protected virtual void Dispose(bool disposing)
    {
    }
}
