namespace Cubefall.Engine;

/// <summary>Opens web addresses for the game (store pages, policies).</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/>, an absolute http or https address; false when it could not be handed on.</summary>
    bool Open(string url);

    /// <summary>
    /// An address that a browser started earlier reported it could not open (no browser on the machine),
    /// oldest first; false when there is none. Safe to call from the frame loop: it allocates nothing.
    /// </summary>
    bool TryTakeFailure(out string url)
    {
        url = "";
        return false;
    }
}

/// <summary>A browser that only remembers what it was asked to open: headless runs and tests.</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<string> _opened = [];

    /// <summary>Every address handed on, oldest first.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Stands for a machine without a browser: nothing is opened and every address is refused.</summary>
    public bool IsMissing { get; set; }

    public bool Open(string url)
    {
        if (IsMissing)
        {
            return false;
        }

        _opened.Add(url);
        return true;
    }
}

/// <summary>What may be handed to a browser.</summary>
public static class WebAddress
{
    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host and no control characters.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0
        && !url!.Any(char.IsControl);

    /// <summary>
    /// Whether <paramref name="url"/> is the file address of an existing HTML page inside
    /// <paramref name="pagesFolder"/>: no ".." climbs out of it, the page is no symbolic link, and it has
    /// no query; nothing but a page of the game's own is handed to the browser this way.
    /// </summary>
    public static bool IsCarriedPage(string? url, string? pagesFolder)
    {
        if (pagesFolder is null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile
            || uri.Query.Length > 0 || url!.Any(char.IsControl))
        {
            return false;
        }

        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(pagesFolder)) + Path.DirectorySeparatorChar;
        var file = Path.GetFullPath(uri.LocalPath);
        return file.StartsWith(folder, StringComparison.Ordinal)
            && string.Equals(Path.GetExtension(file), ".html", StringComparison.OrdinalIgnoreCase)
            && new FileInfo(file) is { Exists: true, LinkTarget: null };
    }
}
