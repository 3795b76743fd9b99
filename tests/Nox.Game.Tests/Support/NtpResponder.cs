using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Nox.Game.Tests.Support;

/// <summary>
/// An NTP server on 127.0.0.1 that answers each request with the reply a test makes of it, or stays
/// silent when that is null. It records the requests it received.
/// </summary>
public sealed class NtpResponder : IDisposable
{
    private readonly UdpClient _socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();
    private readonly List<byte[]> _requests = [];

    public NtpResponder(Func<byte[], byte[]?> reply)
    {
        Reply = reply;
        _ = Task.Run(ServeAsync);
    }

    public Func<byte[], byte[]?> Reply { get; set; }

    public int Port => ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;

    public IReadOnlyList<byte[]> Requests
    {
        get
        {
            lock (_requests)
            {
                return [.. _requests];
            }
        }
    }

    /// <summary>A server's reply (mode 4, version 3) of the given stratum whose transmit timestamp is (seconds, fraction).</summary>
    public static byte[] ServerReply(uint seconds, uint fraction, byte stratum = 2, byte mode = 4, int length = 48)
    {
        var packet = new byte[Math.Max(length, 48)];
        packet[0] = (byte)((3 << 3) | mode);
        packet[1] = stratum;
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(44), fraction);
        return packet[..length];
    }

    /// <summary>The NTP seconds and fraction of a UTC time (1900 era; whole milliseconds).</summary>
    public static (uint Seconds, uint Fraction) Timestamp(DateTime utc)
    {
        var since1900 = utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var ms = (ulong)since1900.Ticks / TimeSpan.TicksPerMillisecond;
        var seconds = ms / 1000;
        var fraction = (((ms % 1000) << 32) + 999) / 1000;
        return ((uint)seconds, (uint)fraction);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _socket.Dispose();
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult request;
            try
            {
                request = await _socket.ReceiveAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            lock (_requests)
            {
                _requests.Add(request.Buffer);
            }

            if (Reply(request.Buffer) is { } answer)
            {
                await _socket.SendAsync(answer, request.RemoteEndPoint, _stop.Token);
            }
        }
    }
}
