using System.Diagnostics;
using System.Net.NetworkInformation;
using Cubefall.Engine;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// The desktop's host: the preferences file in the data folder, the sound device (or silence), the
/// system browser, the system's cache folder (under $XDG_CACHE_HOME on Linux), the system clock, the
/// platform the command line chose, and the operating system's word on the network.
/// </summary>
public sealed class DesktopHost : PlatformHost
{
    public const string PREFERENCES_FILE = "preferences.json";

    private readonly bool _offline;
    private string? _cacheFolder;

    /// <param name="dataFolder">The data folder, already locked for this run.</param>
    /// <param name="store">The preferences file of that folder, opened by the caller before any window.</param>
    /// <param name="audio">The sound device's backend (the caller disposes it).</param>
    public DesktopHost(string dataFolder, PreferencesStore store, IAudioBackend audio, PlatformKind platform, bool offline)
    {
        DataFolder = dataFolder;
        _offline = offline;
        Store = store;
        Audio = audio;
        Browser = new SystemBrowser();
        Pictures = new SkiaPictureCodec();
        Platform = platform;
    }

    public override string DataFolder { get; }

    /// <summary>The system's cache folder for the game (<see cref="SystemPlaces.CacheFolder"/>); made on first use.</summary>
    public override string CacheFolder => _cacheFolder ??= MakeCacheFolder();

    /// <summary>True when any interface other than loopback is up, unless the command line said --offline.</summary>
    public override bool IsNetworkReachable => !_offline && NetworkInterface.GetIsNetworkAvailable();

    /// <summary>Every save asked for reaches the disk before the host goes.</summary>
    protected override void Dispose(bool disposing) => Store.WaitForWrites();

    private static string MakeCacheFolder()
    {
        var path = SystemPlaces.CacheFolder();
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
        using var process = Process.Start(info);
        if (process is null)
        {
            return false;
        }

        // The browser lives on after the opener returns; its output is not wanted.
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        return true;
    }
}
