using System.Diagnostics;
using System.Net.NetworkInformation;
using Cubefall.Engine;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// What a run brings to its host besides the options: the data folder (already locked for this run)
/// and its preferences store, the sound device, the cache folder (null: the system's, see
/// <see cref="SystemPlaces.CacheFolder"/>), the browser, and whether the host reaches this machine only
/// (a headless run: requests go to loopback addresses alone, and the network is there only when the
/// command line named a server to reach).
/// </summary>
public sealed record HostParts(string DataFolder, PreferencesStore Store, IAudioBackend Audio)
{
    public string? CacheFolder { get; init; }

    public IBrowser Browser { get; init; } = new SystemBrowser();

    public bool ThisMachineOnly { get; init; }
}

/// <summary>
/// The desktop's host, the one the window and --headless both run on: made from the command line's
/// options (the platform, --offline, the game-services account, the consent of an earlier run) and the
/// parts a run brings (<see cref="HostParts"/>). Pictures decode through SkiaSharp; the clock is the
/// system's.
/// </summary>
public sealed class DesktopHost : PlatformHost
{
    public const string PREFERENCES_FILE = "preferences.json";

    private readonly bool _networkAllowed;
    private readonly bool _thisMachineOnly;
    private readonly string? _cacheFolderGiven;
    private string? _cacheFolder;

    public DesktopHost(HostParts parts, GameOptions options)
    {
        DataFolder = parts.DataFolder;
        Store = parts.Store;
        Audio = parts.Audio;
        Browser = parts.Browser;
        Pictures = new SkiaPictureCodec();
        Platform = options.Platform;
        PagesFolder = CarriedPages.Folder;
        _cacheFolderGiven = parts.CacheFolder;
        _thisMachineOnly = parts.ThisMachineOnly;

        // A host that reaches this machine only has a network when the command line named a server on it.
        _networkAllowed = !options.Offline && (!parts.ThisMachineOnly || options.RemoteConfigUrl is not null || options.ContentUrl is not null);
        GameServices = new LocalGameServices(GameServicesSettings(options, DataFolder), Clock);
        if (options.GameServicesUrl is { } online)
        {
            OnlineServices = new OnlineGameServices(Http, online, DataFolder);
            OnlinePlayerName = options.PlayerName;
        }
        if (options.ConsentGiven)
        {
            Store.SetInt(Nox.Game.Gdpr.GdprManager.SAVE_KEY, 1);
        }
    }

    public override string DataFolder { get; }

    /// <summary>The cache folder the run gave, else the system's cache folder for the game; made on first use.</summary>
    public override string CacheFolder => _cacheFolder ??= MakeCacheFolder(_cacheFolderGiven ?? SystemPlaces.CacheFolder());

    /// <summary>
    /// Unless the command line said --offline: on a host that reaches this machine only, true when a
    /// server was named; else true when any interface other than loopback is up.
    /// </summary>
    public override bool IsNetworkReachable => _networkAllowed && (_thisMachineOnly || NetworkInterface.GetIsNetworkAvailable());

    /// <summary>The game-services account of the command line: its folder, the player's name and how sign-in goes.</summary>
    public static LocalGameServicesSettings GameServicesSettings(GameOptions options, string dataFolder) => new()
    {
        CloudFolder = Path.GetFullPath(options.CloudDir ?? Path.Combine(dataFolder, "cloud")),
        PlayerName = options.PlayerName,
        SilentSignInFails = options.SignIn != "ok",
        InteractiveSignInFails = options.SignIn == "fails",
    };

    protected override HttpMessageHandler CreateHttpHandler() =>
        _thisMachineOnly ? new LoopbackOnlyHandler(base.CreateHttpHandler()) : base.CreateHttpHandler();

    /// <summary>Every save asked for reaches the disk before the host goes.</summary>
    protected override void Dispose(bool disposing) => Store.WaitForWrites();

    private static string MakeCacheFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"The cache folder {path} cannot be made: {e.Message}");
        }

        return path;
    }
}

/// <summary>
/// The desktop's browser: the system's opener (xdg-open, or open on macOS) started directly, without a
/// shell, the address its only argument, so nothing in the address is read as a command or an option.
/// On Windows the shell opens the address; the host hands on only http and https addresses, so it
/// cannot be made to start a program or open a file.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _failures = new();

    public bool Open(string url)
    {
        var opener = SystemPlaces.BrowserOpener();
        if (opener is null)
        {
            using var shell = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            return true;
        }

        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(url);
        var process = Process.Start(info);
        if (process is null)
        {
            return false;
        }

        // The browser lives on after the opener returns; its output is not wanted. An opener that ends
        // with an error found no browser to hand the address to: the interface hears of it later.
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            if (process.ExitCode != 0)
            {
                _failures.Enqueue(url);
            }

            process.Dispose();
        };
        return true;
    }

    public bool TryTakeFailure(out string url) => _failures.TryDequeue(out url!);
}
