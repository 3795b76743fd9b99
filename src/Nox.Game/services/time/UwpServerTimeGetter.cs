using System.Runtime.ExceptionServices;

namespace Nox.Game.TimeManagement;

/// <summary>The Windows store build's time getter over <see cref="UwpNtpClient"/>; no source of this build calls it.</summary>
public static class UwpServerTimeGetter
{
    /// <summary>Waits for <see cref="GetUwpNetworkTime"/> (at most its four-second time-out).</summary>
    public static DateTime GetNetworkTime()
    {
        var request = GetUwpNetworkTime();
        try
        {
#pragma warning disable RS0030 // This getter is synchronous by design; the wait is bounded by the client's time-out.
            return request.Result;
#pragma warning restore RS0030
        }
        catch (AggregateException e)
        {
            ExceptionDispatchInfo.Capture(e.GetBaseException()).Throw();
            throw;
        }
    }

    public static Task<DateTime> GetUwpNetworkTime() => new UwpNtpClient().GetNetworkTimeAsync(UwpNtpClient.DEFAULT_TIMEOUT);
}
