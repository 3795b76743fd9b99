using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Nox.Game.Tests.Support;

/// <summary>
/// A small HTTP server on 127.0.0.1 for service tests: it answers GETs from a table of paths (a body or
/// a status), 404 for anything else, never answers the paths marked as hanging, and keeps the path of
/// every request it received.
/// </summary>
public sealed class LocalWebServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _hanging = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();

    public LocalWebServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>The paths requested so far, oldest first.</summary>
    public IReadOnlyList<string> Requests => [.. _requests];

    public void Serve(string path, byte[] body, int status = 200) => _answers[path] = (status, body);

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    public void Remove(string path) => _answers.TryRemove(path, out _);

    /// <summary>Requests of <paramref name="path"/> get no answer until the server stops.</summary>
    public void Hang(string path) => _hanging[path] = true;

    public void ClearRequests() => _requests.Clear();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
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
                var path = parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : "";
                _requests.Enqueue(path);
                if (_hanging.ContainsKey(path))
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }

                var (status, body) = _answers.TryGetValue(path, out var answer) ? answer : (404, Encoding.ASCII.GetBytes("not here"));
                var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the server stops.
            }
        }
    }
}
