namespace Cubefall.Desktop.Tests;

/// <summary>One content server over the sample content on 127.0.0.1 for all window tests, started on first use.</summary>
public static class TestContentServer
{
    private static readonly Lazy<ContentServer.ContentServer> _server = new(Start);

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public static string BaseUrl => _server.Value.BaseUrl;

    private static ContentServer.ContentServer Start() => ContentServer.ContentServer.StartAsync(ContentServer.ContentServer.DefaultRoot).GetAwaiter().GetResult();
}
