namespace Cubefall.Desktop.Platform;

/// <summary>
/// Where each desktop system keeps a program's data and cache, and which program opens a web address
/// there. The one place that asks which operating system the game runs on: Linux (and any other Unix)
/// follows the XDG base directories and xdg-open, Windows its local application data and the shell,
/// macOS its Library folders and open.
/// </summary>
internal static class SystemPlaces
{
    private const string APP_FOLDER = "cubefall";

    /// <summary>$XDG_DATA_HOME/cubefall (else ~/.local/share/cubefall); %LOCALAPPDATA%\cubefall; ~/Library/Application Support/cubefall.</summary>
    public static string DataFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), APP_FOLDER);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(), "Library", "Application Support", APP_FOLDER);
        }

        return Path.Combine(XdgFolder("XDG_DATA_HOME", Path.Combine(".local", "share")), APP_FOLDER);
    }

    /// <summary>$XDG_CACHE_HOME/cubefall (else ~/.cache/cubefall); %LOCALAPPDATA%\cubefall\cache; ~/Library/Caches/cubefall.</summary>
    public static string CacheFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), APP_FOLDER, "cache");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(), "Library", "Caches", APP_FOLDER);
        }

        return Path.Combine(XdgFolder("XDG_CACHE_HOME", ".cache"), APP_FOLDER);
    }

    /// <summary>
    /// The folders where fonts are installed, the player's own first: on Windows the system's font folder
    /// and the per-user one; on macOS the Library font folders; elsewhere the XDG data folders' "fonts"
    /// and ~/.fonts. Folders that do not exist are the caller's to pass over.
    /// </summary>
    public static IReadOnlyList<string> FontFolders() =>
        FontFolders(OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Unix);

    /// <summary>The font folders of <paramref name="system"/> (for tests of the other systems' lists).</summary>
    internal static IReadOnlyList<string> FontFolders(DesktopSystem system)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
                if (windows.Length == 0 && Environment.GetEnvironmentVariable("WINDIR") is { Length: > 0 } windir)
                {
                    windows = Path.Combine(windir, "Fonts");
                }

                var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                return [.. new[] { local.Length > 0 ? Path.Combine(local, "Microsoft", "Windows", "Fonts") : "", windows }.Where(f => f.Length > 0)];
            case DesktopSystem.MacOS:
                return [Path.Combine(Home(), "Library", "Fonts"), "/Library/Fonts", "/System/Library/Fonts"];
            default:
                var folders = new List<string> { Path.Combine(XdgFolder("XDG_DATA_HOME", Path.Combine(".local", "share")), "fonts"), Path.Combine(Home(), ".fonts") };
                var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
                foreach (var dir in string.IsNullOrEmpty(dataDirs) ? ["/usr/local/share", "/usr/share"] : dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (Path.IsPathRooted(dir))
                    {
                        folders.Add(Path.Combine(dir, "fonts"));
                    }
                }

                return folders;
        }
    }

    /// <summary>The program that hands an address to the system's browser, or null where the shell itself does (Windows).</summary>
    public static string? BrowserOpener() =>
        OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "/usr/bin/open" : "xdg-open";

    // An XDG variable counts only when it holds an absolute path; else the default under the home folder.
    private static string XdgFolder(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(Home(), fallbackUnderHome);
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}

/// <summary>The desktop systems whose conventions differ.</summary>
internal enum DesktopSystem
{
    Unix,
    Windows,
    MacOS,
}
