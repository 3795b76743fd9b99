using System.Text;

namespace Cubefall.Engine;

/// <summary>
/// One HTTP GET. It is started on the main thread and runs in the background; the scene marks it done
/// at the start of a later frame, so code that waits on <see cref="IsDone"/> (a routine, an update)
/// always sees the result on the main thread and never in the frame that started it.
/// </summary>
public sealed class WebRequest
{
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _finished;
    private byte[] _bytes = [];
    private string? _text;

    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>Whether the request has ended (successfully or not); set on the main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>What went wrong: a transport error, a time-out, a status of 400 or above, a body too large; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    public bool IsSuccess => IsDone && Error is null;

    /// <summary>The body of a successful answer; empty otherwise.</summary>
    public byte[] Bytes => IsDone ? _bytes : [];

    /// <summary>The body as UTF-8 text (a leading byte-order mark is dropped); empty while not done.</summary>
    public string Text => IsDone ? _text ??= DecodeText(_bytes) : "";

    /// <summary>Stops the request; it then ends with an error.</summary>
    public void Abort() => _cancel.Cancel();

    internal bool IsFinished => _finished;

    internal void MarkDone() => IsDone = true;

    internal async Task RunAsync(HttpClient http, TimeSpan timeout, long maxBytes)
    {
        try
        {
            _cancel.CancelAfter(timeout);
            using var answer = await http.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            StatusCode = (int)answer.StatusCode;
            if (StatusCode >= 400)
            {
                Error = $"HTTP/1.1 {StatusCode} {answer.ReasonPhrase}";
                return;
            }

            if (answer.Content.Headers.ContentLength > maxBytes)
            {
                Error = $"The answer is larger than {maxBytes} bytes.";
                return;
            }

            await using var body = await answer.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    Error = $"The answer is larger than {maxBytes} bytes.";
                    return;
                }

                buffer.Write(chunk, 0, read);
            }

            _bytes = buffer.ToArray();
        }
        catch (OperationCanceledException)
        {
            Error = _cancel.IsCancellationRequested && StatusCode == 0 ? $"No answer within {timeout.TotalSeconds:0.#} s or the request was stopped." : "The request was stopped.";
        }
        catch (Exception e)
        {
            Error = e.Message;
        }
        finally
        {
            if (Error is not null)
            {
                _bytes = [];
            }

            _cancel.Dispose();
            _finished = true;
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }

        return Encoding.UTF8.GetString(span);
    }
}

/// <summary>
/// The scene's web requests: HTTP GET of text and of pictures through the host's shared client. The
/// scene looks at the running requests at the start of each frame and marks the finished ones done.
/// </summary>
public sealed class WebRequests
{
    /// <summary>How long a request may take when its caller sets no time-out.</summary>
    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(20);

    /// <summary>The largest body accepted when its caller sets no limit (8 MiB).</summary>
    public const long DEFAULT_MAX_BYTES = 8L * 1024 * 1024;

    private readonly Scene _scene;
    private readonly List<WebRequest> _running = [];

    internal WebRequests(Scene scene) => _scene = scene;

    /// <summary>How many requests have not been marked done yet.</summary>
    public int RunningCount => _running.Count;

    /// <summary>Starts a GET of <paramref name="url"/>; a bad address ends the request with an error in the next frame.</summary>
    public WebRequest Get(string url, TimeSpan? timeout = null, long maxBytes = DEFAULT_MAX_BYTES)
    {
        var request = new WebRequest(url);
        _running.Add(request);
        var http = _scene.Host.Http;
        _ = Task.Run(() => request.RunAsync(http, timeout ?? DEFAULT_TIMEOUT, maxBytes));
        return request;
    }

    internal void Poll()
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var request = _running[i];
            if (request.IsFinished)
            {
                request.MarkDone();
                _running.RemoveAt(i);
            }
        }
    }
}
