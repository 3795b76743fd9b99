using Cubefall.Engine;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// What the publisher of a build set when packing it: <c>./package --content-url URL</c> writes the
/// content server's address into <see cref="CONTENT_URL_FILE"/> beside the executable, and the game
/// takes it as the default of --content-url. A build without the file has no server.
/// </summary>
public static class PublisherSettings
{
    public const string CONTENT_URL_FILE = "content-url.txt";

    /// <summary>The packed content server's address; null when none was packed (or the file holds no web address).</summary>
    public static string? ContentUrl(string folder)
    {
        var path = Path.Combine(folder, CONTENT_URL_FILE);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var url = File.ReadAllText(path).Trim();
            if (WebAddress.IsWebAddress(url))
            {
                return url;
            }

            ConsoleLog.LogWarning($"{path} holds no http or https address; the game asks no content server.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogWarning($"{path} could not be read ({e.Message}); the game asks no content server.");
        }

        return null;
    }
}
