namespace Cubefall.Engine;

/// <summary>Opens web addresses for the game (store pages, policies).</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/>, an absolute http or https address; false when it could not be handed on.</summary>
    bool Open(string url);
}

/// <summary>A browser that only remembers what it was asked to open: headless runs and tests.</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<string> _opened = [];

    /// <summary>Every address handed on, oldest first.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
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
}
