/*
 * Runs text downloads against a local server and checks what reaches the callback and the log. The
 * constructor puts a network manager and a downloader factory on one object and connects them; a
 * test then registers an answer, asks the factory for a downloader and ticks the scene until the
 * callback has come. Ticking is essential, since callbacks are delivered during a frame and not
 * from within DownloadText. The host's reachability flag drives the network check separately from
 * real connections.
 */
using Cubefall.Engine;
using Nox.Game.Network;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Network;

/// <summary>
/// The text downloader against a real HTTP server on 127.0.0.1: one callback per download, on the main
/// thread in a later frame, the body on success and the empty string after one error line on failure.
/// </summary>
[Collection(OnlineServicesCollection.NAME)]
public sealed class TextDownloaderTests : IDisposable
{
    /// <summary>
    /// Tag expected at the start of each error line that the downloader logs.
    /// </summary>
    private const string PREFIX = "[WebRequestTextDownloader]. ";

    private readonly OddHttpServer _server = new();
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly NetworkManager _network;
    private readonly WebRequestTextDownloaderFactory _factory;
    private readonly RecordingLogger _logger = new();

    public TextDownloaderTests()
    {
        _scene = new Scene { Host = _host };
        var obj = _scene.CreateObject("NetworkManager");
        _network = obj.AddComponent<NetworkManager>();
        _factory = obj.AddComponent<WebRequestTextDownloaderFactory>();
        // The manager does not have to find the factory on its own object; it is handed over here.
        _network.SetTextDownloaderFactory(_factory);
    }

    public void Dispose()
    {
        // The components are destroyed and the scene ticked before the host and the server they
        // use are disposed.
        _scene.Destroy(_network.SceneObject);
        _scene.Tick(0f);
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// An expected error of null means that no error line may appear, while the empty string in the
    /// /drop row means that there must be one whose wording is left open. The /malformed row shows
    /// that the body is passed on as it is, without being parsed.
    /// </summary>
    public static TheoryData<string, string?, string, int, string, string?> Answers => new()
    {
        // path, status (null drops the connection), body, delay, expected text, expected error after the prefix
        { "/table", "200 OK", "{\"AdDelay\":120}", 0, "{\"AdDelay\":120}", null },
        { "/empty", "200 OK", "", 0, "", null },
        { "/missing", "404 Not Found", "no such table", 0, "", "HTTP/1.1 404 Not Found" },
        { "/broken", "500 Internal Server Error", "oops", 0, "", "HTTP/1.1 500 Internal Server Error" },
        { "/malformed", "200 OK", "{\"AdDelay\":", 0, "{\"AdDelay\":", null },
        { "/object", "200 OK", "{}", 0, "{}", null },
        { "/slow", "200 OK", "{\"RateDelay\":5}", 1500, "{\"RateDelay\":5}", null },
        { "/drop", null, "", 0, "", "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_download_calls_back_once_in_a_later_frame_with_the_body_or_the_empty_string_after_one_error_line(
        string path, string? status, string body, int delayMs, string expectedText, string? expectedError)
    {
        // The answer has to be registered before the download starts, or the server would not know
        // the path.
        _server.Answer(path, new OddHttpServer.Reply(status, body, delayMs));
        var texts = new List<string>();
        var downloader = _factory.CreateTextDownloader(_logger);

        downloader.DownloadText(_server.Url(path), texts.Add);
        // Nothing may arrive synchronously, not even for an answer without delay.
        Assert.Empty(texts);
        Assert.True(_scene.TickUntil(() => texts.Count > 0), "the callback came within 10 s");
        // Ticking on after the first callback gives a wrongly repeated one the chance to show up
        // in the list.
        _scene.Tick(30);

        Assert.Equal([expectedText], texts);
        var errors = _logger.Errors.ToList();
        if (expectedError is null)
        {
            // The logged lines serve as the failure message, so an unexpected error can be read
            // directly in the test result.
            Assert.True(errors.Count == 0, _logger.Describe());
        }
        else
        {
            var error = Assert.Single(errors);
            Assert.StartsWith(PREFIX + expectedError, error, StringComparison.Ordinal);
            // Needed for the dropped connection, where the check above compares the prefix alone
            // and would accept a line without any error text.
            Assert.True(error.Length > PREFIX.Length, "the line carries the platform's error text: " + error);
        }
    }

    [Fact]
    public void A_body_above_the_factorys_limit_fails_like_an_error_status()
    {
        // The limit is set before the downloader is created; the body of 5000 bytes is well above
        // it.
        _factory.MaxTextBytes = 1000;
        _server.Answer("/big", new OddHttpServer.Reply("200 OK", new string('x', 5000)));
        var texts = new List<string>();

        _factory.CreateTextDownloader(_logger).DownloadText(_server.Url("/big"), texts.Add);
        Assert.True(_scene.TickUntil(() => texts.Count > 0));

        // An oversized body is not cut to the limit: the caller gets an empty string.
        Assert.Equal([""], texts);
        Assert.Contains(_logger.Errors, e => e.StartsWith(PREFIX + "The answer is larger than 1000 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_logger_a_failure_still_calls_back_with_the_empty_string()
    {
        var texts = new List<string>();
        // No answer was registered for this path, so the request fails, and the null logger must
        // not keep the callback from running.
        _factory.CreateTextDownloader(null).DownloadText(_server.Url("/unknown"), texts.Add);
        Assert.True(_scene.TickUntil(() => texts.Count > 0));
        Assert.Equal([""], texts);
    }

    [Fact]
    public void Every_call_of_the_factory_makes_a_new_downloader_and_the_network_check_follows_the_platform()
    {
        Assert.NotSame(_factory.CreateTextDownloader(_logger), _factory.CreateTextDownloader(_logger));
        Assert.Same(_network, NetworkManager.Instance);
        Assert.Same(_factory, _network.TextDownloaderFactory);

        Assert.True(_network.IsInternetAvailable());
        // Changing the flag on the host is enough; the answer is expected to change at the next
        // call, without a tick.
        _host.NetworkReachable = false;
        Assert.False(_network.IsInternetAvailable());
    }
}
