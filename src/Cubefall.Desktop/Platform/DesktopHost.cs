using System.Diagnostics;
using System.Net.NetworkInformation;
using Cubefall.Engine;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// The desktop's host: the preferences file in the data folder, the sound device (or silence), the
/// system browser, the cache folder under $XDG_CACHE_HOME, the system clock, the platform the
/// command line chose, and the operating system's word on the network.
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
        Browser = new XdgOpenBrowser();
        Platform = platform;
    }

    public override string DataFolder { get; }

    /// <summary>$XDG_CACHE_HOME/cubefall, else ~/.cache/cubefall; made on first use.</summary>
    public override string CacheFolder => _cacheFolder ??= MakeCacheFolder();

    /// <summary>True when any interface other than loopback is up, unless the command line said --offline.</summary>
    public override bool IsNetworkReachable => !_offline && NetworkInterface.GetIsNetworkAvailable();

    private static string MakeCacheFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        var path = Path.Combine(root, "cubefall");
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
/// The desktop's browser: xdg-open started directly, without a shell, the address its only argument,
/// so nothing in the address is read as a command or an option.
/// </summary>
public sealed class XdgOpenBrowser : IBrowser
{
    public bool Open(string url)
    {
        var info = new ProcessStartInfo("xdg-open")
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

        // The browser lives on after xdg-open returns; its output is not wanted.
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        return true;
    }
}
