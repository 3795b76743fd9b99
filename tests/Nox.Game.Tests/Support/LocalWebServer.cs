using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace Nox.Game.Tests.Support;

/// <summary>
/// A small HTTP server on 127.0.0.1 for service tests: it answers GETs from a table of paths (a body or
/// a status), 404 for anything else, never answers the paths marked as hanging, and keeps the path of
/// every request it received.
/// </summary>
public sealed class LocalWebServer : LoopbackHttpServer
{
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _hanging = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();

    /// <summary>The paths requested so far, oldest first.</summary>
    public IReadOnlyList<string> Requests => [.. _requests];

    public void Serve(string path, byte[] body, int status = 200) => _answers[path] = (status, body);

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    public void Remove(string path) => _answers.TryRemove(path, out _);

    /// <summary>Requests of <paramref name="path"/> get no answer until the server stops.</summary>
    public void Hang(string path) => _hanging[path] = true;

    public void ClearRequests() => _requests.Clear();

    protected override async Task AnswerAsync(TcpClient client, NetworkStream stream, string path)
    {
        path = Uri.UnescapeDataString(path);
        _requests.Enqueue(path);
        if (_hanging.ContainsKey(path))
        {
            await Task.Delay(Timeout.Infinite, Stop.Token);
        }

        var (status, body) = _answers.TryGetValue(path, out var answer) ? answer : (404, Encoding.ASCII.GetBytes("not here"));
        await WriteAsync(stream, $"{status} {(status == 200 ? "OK" : "Status")}", body);
    }
}
