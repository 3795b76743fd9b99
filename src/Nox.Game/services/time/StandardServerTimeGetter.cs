using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Reflection;
using System.Net.Sockets;

namespace Nox.Game.TimeManagement;

/// <summary>
/// One NTP exchange over UDP, synchronous on the calling thread: a 48-byte client request, a send and a
/// receive time-out of 2000 ms each, and the reply's transmit timestamp as UTC. The name look-up is
/// bounded as well, so a host that cannot be resolved costs at most two seconds more.
/// </summary>
public static class StandardServerTimeGetter
{
    public const string DEFAULT_HOST = "pool.ntp.org";
    public const int DEFAULT_PORT = 123;
    public const int SEND_TIMEOUT_MS = 2000;
    public const int RECEIVE_TIMEOUT_MS = 2000;
    public const int RESOLVE_TIMEOUT_MS = 2000;

    /// <summary>Leap indicator 0, version 3, mode 3 (client).</summary>
    public const byte CLIENT_REQUEST = 0x1B;

    private const int SERVER_MODE = 4;

    /// <summary>The leap indicator that marks a server whose clock is not synchronised.</summary>
    private const int LEAP_UNSYNCHRONISED = 3;

    /// <summary>How far past the build day a server's time still counts as plausible.</summary>
    public static readonly TimeSpan PlausibleAfterBuild = TimeSpan.FromDays(366);

    /// <summary>The day this framework was built (UTC midnight); no true clock reads earlier.</summary>
    public static readonly DateTime BuildDate = ReadBuildDate();

    /// <summary>Transmit seconds below this belong to the era that starts in 2036.</summary>
    private const ulong ERA_1_BELOW = 1UL << 31;

    /// <summary>The time from <see cref="DEFAULT_HOST"/> on the standard port.</summary>
    public static DateTime GetNetworkTime() => GetNetworkTime(DEFAULT_HOST, DEFAULT_PORT);

    /// <summary>The time of the NTP server at <paramref name="host"/>:<paramref name="port"/>, checked against the build date.</summary>
    public static DateTime GetNetworkTime(string host, int port) => GetNetworkTime(host, port, BuildDate);

    /// <summary>
    /// The time of the NTP server at <paramref name="host"/>:<paramref name="port"/>; throws when there is
    /// none, and when the server's time lies before <paramref name="earliest"/> or more than a year after it.
    /// </summary>
    public static DateTime GetNetworkTime(string host, int port, DateTime earliest)
    {
        if (port is < 1 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(port), port, "The NTP port must lie between 1 and 65535.");
        }

        var address = Resolve(host);
        var buffer = new byte[NtpTimestamp.PACKET_SIZE];
        buffer[0] = CLIENT_REQUEST;
        int received;
        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            socket.SendTimeout = SEND_TIMEOUT_MS;
            socket.ReceiveTimeout = RECEIVE_TIMEOUT_MS;
            socket.Connect(new IPEndPoint(address, port));
            socket.Send(buffer);
            received = socket.Receive(buffer);
        }

        return CheckPlausible(ReadReply(buffer, received), earliest);
    }

    /// <summary>
    /// <paramref name="time"/> when it lies between <paramref name="earliest"/> and a year after it; a
    /// server that sends a time outside that window has a broken clock, and its answer is refused.
    /// </summary>
    public static DateTime CheckPlausible(DateTime time, DateTime earliest)
    {
        if (earliest == DateTime.MinValue)
        {
            return time;
        }

        var latest = earliest + PlausibleAfterBuild;
        if (time < earliest || time > latest)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                $"The NTP server's time {time:yyyy-MM-dd HH:mm:ss} lies outside {earliest:yyyy-MM-dd} to {latest:yyyy-MM-dd}."));
        }

        return time;
    }

    /// <summary>
    /// The transmit time of a server's reply of <paramref name="received"/> bytes. Only a whole packet
    /// from a server (mode 4) that is synchronised (stratum 1 to 15, leap indicator not 3) and gives a
    /// transmit time counts: a short or refusing ("kiss-of-death", stratum 0) reply would otherwise read as
    /// 1900-01-01, and an unsynchronised server's clock may be anywhere.
    /// </summary>
    public static DateTime ReadReply(ReadOnlySpan<byte> reply, int received)
    {
        if (received < NtpTimestamp.PACKET_SIZE || reply.Length < NtpTimestamp.PACKET_SIZE)
        {
            throw new InvalidDataException($"The NTP reply has {received} bytes instead of {NtpTimestamp.PACKET_SIZE}.");
        }

        var mode = reply[0] & 0x07;
        if (mode != SERVER_MODE)
        {
            throw new InvalidDataException($"The NTP reply is not from a server (mode {mode}).");
        }

        var leap = reply[0] >> 6;
        if (leap == LEAP_UNSYNCHRONISED)
        {
            throw new InvalidDataException("The NTP server's clock is not synchronised (leap indicator 3).");
        }

        var stratum = reply[1];
        if (stratum is < 1 or > 15)
        {
            throw new InvalidDataException($"The NTP server refused or is not synchronised (stratum {stratum}).");
        }

        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply[NtpTimestamp.TRANSMIT_OFFSET..]);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply[(NtpTimestamp.TRANSMIT_OFFSET + 4)..]);
        if (seconds == 0 && fraction == 0)
        {
            throw new InvalidDataException("The NTP reply has no transmit time.");
        }

        // The 32-bit seconds wrap in February 2036; small values belong to the next era.
        if (seconds < ERA_1_BELOW)
        {
            seconds += 1UL << 32;
        }

        return NtpTimestamp.ToUtc(seconds, fraction);
    }

    private static DateTime ReadBuildDate()
    {
        foreach (var attribute in typeof(StandardServerTimeGetter).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == "BuildDate"
                && DateTime.TryParseExact(attribute.Value, "yyyy-MM-dd", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            {
                return DateTime.SpecifyKind(date, DateTimeKind.Utc);
            }
        }

        // Without a build date there is nothing to hold a server's time against.
        return DateTime.MinValue;
    }

    private static IPAddress Resolve(string host)
    {
        if (string.IsNullOrWhiteSpace(host))
        {
            throw new ArgumentException("No NTP host is set.", nameof(host));
        }

        if (IPAddress.TryParse(host, out var literal))
        {
            return literal.AddressFamily == AddressFamily.InterNetwork
                ? literal
                : throw new ArgumentException($"The NTP host {host} is not an IPv4 address.", nameof(host));
        }

        using var cancel = new CancellationTokenSource(RESOLVE_TIMEOUT_MS);
        var lookup = Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, cancel.Token);
        try
        {
#pragma warning disable RS0030 // The exchange is synchronous by design; the wait is bounded by the look-up's time-out.
            if (!lookup.Wait(RESOLVE_TIMEOUT_MS))
#pragma warning restore RS0030
            {
                throw new TimeoutException($"The NTP host {host} was not resolved within {RESOLVE_TIMEOUT_MS} ms.");
            }
        }
        catch (AggregateException e)
        {
            throw new SocketException((int)SocketError.HostNotFound, $"The NTP host {host} could not be resolved: {e.GetBaseException().Message}");
        }

#pragma warning disable RS0030 // The look-up has completed: reading its result does not block.
        var addresses = lookup.Result;
#pragma warning restore RS0030
        return addresses.Length > 0 ? addresses[0] : throw new SocketException((int)SocketError.HostNotFound, $"The NTP host {host} has no IPv4 address.");
    }
}
