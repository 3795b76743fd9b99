namespace Nox.Game.TimeManagement;

/// <summary>The transmit timestamp of an NTP packet: whole seconds and a 32-bit fraction since 1900-01-01 UTC.</summary>
public static class NtpTimestamp
{
    /// <summary>Size of an NTP packet without extensions.</summary>
    public const int PACKET_SIZE = 48;

    /// <summary>Offset of the transmit timestamp's seconds; its fraction follows.</summary>
    public const int TRANSMIT_OFFSET = 40;

    public static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// 1900-01-01 plus the timestamp in whole milliseconds: seconds × 1000 plus (fraction × 1000) shifted
    /// right by 32, in unsigned 64-bit arithmetic, the fraction's remainder dropped.
    /// </summary>
    public static DateTime ToUtc(ulong seconds, ulong fraction)
    {
        var milliseconds = (seconds * 1000) + ((fraction * 1000) >> 32);
        return Era0.AddTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
    }
}
