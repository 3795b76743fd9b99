using System.Diagnostics;

namespace Cubefall.Engine;

/// <summary>Opens web addresses for the game (store pages, policies).</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/>, an absolute http or https address; false when it could not be handed on.</summary>
    bool Open(string url);
}

/// <summary>
/// The platform's services that are not part of the scene. <see cref="OpenUrl"/> opens an address in the
/// system browser; only absolute http and https addresses are passed on, so a setting or a downloaded
/// catalog cannot make it start a program or open a local file.
/// </summary>
public static class Platform
{
    private static IBrowser _browser = new XdgOpenBrowser();

    /// <summary>The browser used by <see cref="OpenUrl"/>; tests and headless runs put their own in.</summary>
    public static IBrowser Browser
    {
        get => _browser;
        set => _browser = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0
        && !url!.Any(char.IsControl);

    /// <summary>Opens <paramref name="url"/> in the system browser; anything but an http(s) address is refused and logged.</summary>
    public static bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            ConsoleLog.LogError($"Not opened: '{url}' is not an http or https address.");
            return false;
        }

        try
        {
            return _browser.Open(url);
        }
        catch (Exception e)
        {
            ConsoleLog.LogError($"The browser could not open {url}: {e.Message}");
            return false;
        }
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
