/*
 * Runs web requests of a Scene against a small TCP server inside the test class that answers by
 * path. The constructor starts the server on a background task, a test starts a request and ticks
 * the scene until it is done, and Dispose stops the server and then the host. xUnit builds a new
 * instance for each test case, so listener, port and scene are not shared. A result becomes
 * visible only through Scene.Tick, so waiting without ticking would never finish.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cubefall.Engine.Tests;

/// <summary>
/// Web requests against a real HTTP server on 127.0.0.1: the result is seen on the main thread in a
/// later frame, never the frame that started the request, and every failure ends the request with an error.
/// </summary>
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back; that works only once the
    /// listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Scene _scene = new();

    public WebRequestTests()
    {
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    private string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _scene.Host.Dispose();
    }

    // A tiny server: /ok answers a text, /missing 404, /big a body past the limit, /drop closes the connection, /slow never answers.
    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancellation or a stopped listener makes the accept throw, which is the normal
                // way out of this loop.
                return;
            }

            // Each connection gets its own task, so one that hangs on /slow does not hold up the
            // next accept.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII);
                    var requestLine = await reader.ReadLineAsync() ?? "";
                    // Reads past the request headers, up to the blank line that ends them.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
                    {
                    }

                    // "GET /ok HTTP/1.1" gives "/ok".
                    var path = requestLine.Split(' ')[1];
                    // /drop has no arm of its own: it falls to the empty answer, so nothing is
                    // written and the connection closes when the client is disposed.
                    string answer = path switch
                    {
                        "/ok" => Answer("200 OK", "\uFEFF{\"AdDelay\":120}"),
                        "/missing" => Answer("404 Not Found", "no"),
                        "/big" => Answer("200 OK", new string('x', 5000)),
                        "/slow" => "",
                        _ => "",
                    };
                    if (path == "/slow")
                    {
                        // Holds the connection open until Dispose cancels; the continuation
                        // swallows the cancellation, so the task ends without an exception.
                        await Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { });
                        return;
                    }

                    var bytes = Encoding.UTF8.GetBytes(answer);
                    await stream.WriteAsync(bytes);
                }
            });
        }
    }

    /// <summary>
    /// Content-Length counts bytes, not characters: the byte order mark of /ok is one character but
    /// 3 bytes, so it and the 15 characters of JSON are announced as 18.
    /// </summary>
    private static string Answer(string status, string body) =>
        $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    /// <summary>
    /// Ticks because only a tick publishes the result. The deadline is real time, not scene time,
    /// and turns a request that never ends into a failed assertion instead of a hung run.
    /// </summary>
    private WebRequest RunUntilDone(WebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            _scene.Tick(0.016f);
        }

        Assert.True(request.IsDone, "the request did not end within 10 s");
        return request;
    }

    [Fact]
    public void A_text_arrives_in_a_later_frame_with_its_byte_order_mark_dropped()
    {
        var request = _scene.Web.Get(Url("/ok"));
        // Time enough for the answer to come in, but no tick has run, so the request must still
        // look unfinished.
        Thread.Sleep(200);
        Assert.False(request.IsDone);
        Assert.Equal("", request.Text);

        RunUntilDone(request);
        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"AdDelay\":120}", request.Text);
        Assert.Equal(0, _scene.Web.RunningCount);
    }

    /// <summary>
    /// The empty part for /drop matches whatever text the error has, so that row only demands that
    /// there is an error.
    /// </summary>
    [Theory]
    [InlineData("/missing", "HTTP/1.1 404 Not Found")]
    [InlineData("/big", "larger than 1000 bytes")]
    [InlineData("/drop", "")]
    public void A_failing_answer_ends_the_request_with_an_error_and_no_body(string path, string errorPart)
    {
        var request = RunUntilDone(_scene.Web.Get(Url(path), maxBytes: 1000));

        Assert.False(request.IsSuccess);
        Assert.NotNull(request.Error);
        Assert.Contains(errorPart, request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void An_answer_that_never_comes_ends_at_the_time_out()
    {
        // 300 ms lies far below the 10 s of RunUntilDone, so it is the request's own limit that
        // ends it.
        var request = RunUntilDone(_scene.Web.Get(Url("/slow"), timeout: TimeSpan.FromMilliseconds(300)));

        Assert.False(request.IsSuccess);
        Assert.Contains("No answer within", request.Error);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    public void An_address_that_is_no_web_address_ends_with_an_error_instead_of_throwing(string url)
    {
        var request = RunUntilDone(_scene.Web.Get(url));

        Assert.False(request.IsSuccess);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }
}
