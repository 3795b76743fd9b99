using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Nox.Game.Tests.Support;

/// <summary>
/// An HTTP server on 127.0.0.1 for answers a well-behaved server would not give: each path has its
/// status line, body and delay, or drops the connection once the request has been read. Unknown paths
/// drop too.
/// </summary>
public sealed class OddHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Reply> _replies = new(StringComparer.Ordinal);

    public OddHttpServer()
    {
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    /// <summary>What a path answers: a status line such as "200 OK" (null drops the connection), a body, a delay before it.</summary>
    public sealed record Reply(string? Status, string Body = "", int DelayMs = 0);

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public void Answer(string path, Reply reply)
    {
        lock (_replies)
        {
            _replies[path] = reply;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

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
                return;
            }

            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                var requestLine = await reader.ReadLineAsync(_stop.Token) ?? "";
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token)))
                {
                }

                var parts = requestLine.Split(' ');
                Reply? reply;
                lock (_replies)
                {
                    _replies.TryGetValue(parts.Length > 1 ? parts[1] : "", out reply);
                }

                if (reply?.Status is null)
                {
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                }

                await Task.Delay(reply.DelayMs, _stop.Token);
                var body = Encoding.UTF8.GetBytes(reply.Body);
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {reply.Status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
            }
        }
    }
}
