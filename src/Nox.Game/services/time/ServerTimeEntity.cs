namespace Nox.Game.TimeManagement;

/// <summary>
/// The time of an NTP server, asked over UDP on every read; skipped while the platform reports no
/// network. The exchange blocks its caller (see <see cref="StandardServerTimeGetter"/>), so callers read
/// the time rarely.
/// </summary>
public sealed class ServerTimeEntity : TimeEntity
{
    public const string ENTITY_NAME = "ServerTime";

    private string _ntpHost = StandardServerTimeGetter.DEFAULT_HOST;
    private int _ntpPort = StandardServerTimeGetter.DEFAULT_PORT;
    private DateTime _earliestPlausible = StandardServerTimeGetter.BuildDate;

    /// <summary>The NTP server's host name or IPv4 address (scene setting); empty switches the source off.</summary>
    public string NtpHost
    {
        get => _ntpHost;
        set => _ntpHost = value ?? "";
    }

    /// <summary>The NTP server's UDP port (scene setting).</summary>
    public int NtpPort
    {
        get => _ntpPort;
        set => _ntpPort = value;
    }

    /// <summary>
    /// The earliest time a server may send (the build date by default); a time before it, or more than a
    /// year after it, is refused and the next source answers.
    /// </summary>
    public DateTime EarliestPlausible
    {
        get => _earliestPlausible;
        set => _earliestPlausible = value;
    }

    /// <summary>Whether this is the Windows store build; never on this build, so the standard getter is used.</summary>
    public static bool IsUwp() => false;

    public override string EntityName() => ENTITY_NAME;

    /// <summary>Not while the platform reports no network, nor without a server to ask.</summary>
    public override bool CanGetUtcNow() => _ntpHost.Length > 0 && Scene.Host.IsNetworkReachable;

    public override bool TryGetUtcNow(out DateTime utcNow)
    {
        utcNow = StandardServerTimeGetter.GetNetworkTime(_ntpHost, _ntpPort, _earliestPlausible);
        return true;
    }
}
