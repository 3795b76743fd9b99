/*
 * Pins down how NTP timestamps become DateTime values, at two levels.
 * UwpNtpClient.ParseNetworkTime is plain arithmetic from 1900, while
 * StandardServerTimeGetter.ReadReply also picks the era and CheckPlausible holds a time against
 * the build date. The packets come from NtpResponder.ServerReply, given as whole seconds and a
 * 32-bit binary fraction.
 */
using Nox.Game.Tests.Support;
using Nox.Game.TimeManagement;

namespace Nox.Game.Tests.TimeManagement;

/// <summary>The arithmetic of NTP timestamps: the pure parse of the Windows store client and the checked reply of the standard getter.</summary>
public sealed class NtpParseTests
{
    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_parse_adds_seconds_times_1000_and_the_truncated_fraction_to_1900()
    {
        // 1u << 31 is half of the 2^32 fraction range, so 500 ms are expected on top of
        // 3,913,056,000 × 1000 ms.
        var packet = NtpResponder.ServerReply(3_913_056_000, 1u << 31);
        var parsed = UwpNtpClient.ParseNetworkTime(packet);

        Assert.Equal(Era0.AddTicks(3_913_056_000_500L * TimeSpan.TicksPerMillisecond), parsed);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);

        // 0.9999 of a second truncates to 999 ms.
        Assert.Equal(Era0.AddSeconds(1).AddMilliseconds(999), UwpNtpClient.ParseNetworkTime(NtpResponder.ServerReply(1, uint.MaxValue)));
    }

    [Fact]
    public void The_pure_parse_keeps_its_arithmetic_for_a_short_reply_and_for_small_seconds()
    {
        Assert.Equal(Era0, UwpNtpClient.ParseNetworkTime(new byte[48]));
        Assert.Equal(Era0.AddSeconds(100), UwpNtpClient.ParseNetworkTime(NtpResponder.ServerReply(100, 0)));
    }

    [Theory]
    [InlineData(0x0102030405060708UL, 0x08070605u)]
    [InlineData(0x00000000AABBCCDDUL, 0xDDCCBBAAu)]
    [InlineData(0UL, 0u)]
    public void Swapping_the_byte_order_reverses_the_low_32_bits(ulong value, uint expected) =>
        Assert.Equal(expected, UwpNtpClient.SwapEndianness(value));

    [Fact]
    public void A_reply_below_2_to_the_31_seconds_belongs_to_the_era_after_2036()
    {
        // The 32-bit seconds counter wraps after 2^32 seconds. ReadReply takes 10, which is below
        // 2^31, as 10 seconds after the wrap, but counts 3,913,056,000, which is above
        // 2,147,483,648, from 1900.
        var rollover = Era0.AddSeconds(4_294_967_296d);
        Assert.Equal(new DateTime(2036, 2, 7, 6, 28, 16, DateTimeKind.Utc), rollover);

        Assert.Equal(rollover.AddSeconds(10), StandardServerTimeGetter.ReadReply(NtpResponder.ServerReply(10, 0), 48));
        Assert.Equal(Era0.AddSeconds(3_913_056_000d).AddMilliseconds(500), StandardServerTimeGetter.ReadReply(NtpResponder.ServerReply(3_913_056_000, 1u << 31), 48));
    }

    [Fact]
    public void The_build_date_is_known_so_a_servers_time_is_held_against_it()
    {
        var build = StandardServerTimeGetter.BuildDate;
        Assert.NotEqual(DateTime.MinValue, build);
        Assert.Equal(DateTimeKind.Utc, build.Kind);
        // The lower bound is inclusive: the build date itself comes back unchanged, and one day
        // earlier throws.
        Assert.Equal(build, StandardServerTimeGetter.CheckPlausible(build, build));
        Assert.Throws<InvalidDataException>(() => StandardServerTimeGetter.CheckPlausible(build.AddDays(-1), build));
    }

    [Fact]
    public void The_windows_store_client_ends_with_its_time_out_on_this_build()
    {
        var request = new UwpNtpClient().GetNetworkTimeAsync(50);
        // GetAwaiter().GetResult() rethrows the TimeoutException itself, without an
        // AggregateException around it that would fail this check.
        Assert.Throws<TimeoutException>(() => request.GetAwaiter().GetResult());
        Assert.False(ServerTimeEntity.IsUwp());
    }
}
