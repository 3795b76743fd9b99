using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Nox.Game.Tests.Support;

/// <summary>
/// The common part of the tests' HTTP servers on 127.0.0.1: it accepts connections on a free port,
/// reads each request's line and headers, and hands the path to the subclass, which writes the answer.
/// </summary>
public abstract class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    protected LoopbackHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Cancelled when the server stops.</summary>
    protected CancellationTokenSource Stop { get; } = new();

    public void Dispose()
    {
        Stop.Cancel();
        _listener.Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>Answers one request of <paramref name="path"/> (as sent, not unescaped) on <paramref name="client"/>'s stream.</summary>
    protected abstract Task AnswerAsync(TcpClient client, NetworkStream stream, string path);

    /// <summary>Writes an answer with a status line such as "200 OK", the body's length and its bytes.</summary>
    protected async Task WriteAsync(NetworkStream stream, string status, byte[] body, string? contentType = null)
    {
        var type = contentType is null ? "" : $"Content-Type: {contentType}\r\n";
        var head = $"HTTP/1.1 {status}\r\n{type}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), Stop.Token);
        await stream.WriteAsync(body, Stop.Token);
    }

    private async Task AcceptAsync()
    {
        while (!Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(Stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                var requestLine = await reader.ReadLineAsync(Stop.Token) ?? "";
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(Stop.Token)))
                {
                }

                var parts = requestLine.Split(' ');
                await AnswerAsync(client, stream, parts.Length > 1 ? parts[1] : "");
            }
            catch (Exception)
            {
                // The client went away or the server stops.
            }
        }
    }
}
