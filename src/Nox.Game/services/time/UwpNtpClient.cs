namespace Nox.Game.TimeManagement;

/// <summary>
/// The Windows store build's asynchronous NTP client. This build has no network exchange for it: a
/// port to that platform sends the 48-byte request and completes the result source with the parsed
/// reply, so here every request ends with its time-out.
/// </summary>
public sealed class UwpNtpClient
{
    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(4);

    private readonly TaskCompletionSource<DateTime> _resultCompletionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<DateTime> GetNetworkTimeAsync() => GetNetworkTimeAsync(DEFAULT_TIMEOUT);

    public Task<DateTime> GetNetworkTimeAsync(int timeoutMs) => GetNetworkTimeAsync(TimeSpan.FromMilliseconds(timeoutMs));

    /// <summary>The time once the result source receives one; a <see cref="TimeoutException"/> after <paramref name="timeout"/>.</summary>
    public Task<DateTime> GetNetworkTimeAsync(TimeSpan timeout) => _resultCompletionSource.Task.WaitAsync(timeout);

    /// <summary>
    /// The transmit time of a received packet: each 32-bit word read in the platform's byte order and
    /// reversed, then seconds × 1000 plus (fraction × 1000) shifted right by 32 milliseconds after 1900.
    /// </summary>
    public static DateTime ParseNetworkTime(byte[] bytes)
    {
        ulong intPart = BitConverter.ToUInt32(bytes, NtpTimestamp.TRANSMIT_OFFSET);
        ulong fractPart = BitConverter.ToUInt32(bytes, NtpTimestamp.TRANSMIT_OFFSET + 4);
        intPart = SwapEndianness(intPart);
        fractPart = SwapEndianness(fractPart);
        return NtpTimestamp.ToUtc(intPart, fractPart);
    }

    /// <summary>The low 32 bits of <paramref name="x"/> with their byte order reversed.</summary>
    public static uint SwapEndianness(ulong x) =>
        (uint)(((x & 0x000000ff) << 24) + ((x & 0x0000ff00) << 8) + ((x & 0x00ff0000) >> 8) + ((x & 0xff000000) >> 24));
}
