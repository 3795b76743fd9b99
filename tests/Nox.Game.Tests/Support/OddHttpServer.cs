using System.Net.Sockets;
using System.Text;

namespace Nox.Game.Tests.Support;

/// <summary>
/// An HTTP server on 127.0.0.1 for answers a well-behaved server would not give: each path has its
/// status line, body and delay, or drops the connection once the request has been read. Unknown paths
/// drop too.
/// </summary>
public sealed class OddHttpServer : LoopbackHttpServer
{
    private readonly Dictionary<string, Reply> _replies = new(StringComparer.Ordinal);

    /// <summary>What a path answers: a status line such as "200 OK" (null drops the connection), a body, a delay before it.</summary>
    public sealed record Reply(string? Status, string Body = "", int DelayMs = 0);

    public string Url(string path) => BaseUrl + path;

    public void Answer(string path, Reply reply)
    {
        lock (_replies)
        {
            _replies[path] = reply;
        }
    }

    protected override async Task AnswerAsync(TcpClient client, NetworkStream stream, string path)
    {
        Reply? reply;
        lock (_replies)
        {
            _replies.TryGetValue(path, out reply);
        }

        if (reply?.Status is null)
        {
            client.Client.LingerState = new LingerOption(true, 0);
            return;
        }

        await Task.Delay(reply.DelayMs, Stop.Token);
        await WriteAsync(stream, reply.Status, Encoding.UTF8.GetBytes(reply.Body), "text/plain; charset=utf-8");
    }
}
