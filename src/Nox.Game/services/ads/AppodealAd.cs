namespace Nox.Game.Ads;

/// <summary>
/// The framework's older adapter of the second network. No build reaches it: it reports itself
/// unavailable, so the ad manager never starts it, and the game uses its own adapter instead. Its
/// reports would be handled as the current adapter's are.
/// </summary>
public class AppodealAd : BaseAdService
{
    protected string _androidAppKey = "";
    protected string _iosAppKey = "";
    protected bool _useInterstitial;
    protected string[] _disableNetworks = [];

    public AppodealAd()
    {
        Listener = new AppodealVideoListener(Log, RaiseVideoLoaded, RaiseVideoEnded, RaiseVideoClosed);
    }

    public override string ServiceName => "Appodeal";

    public override string IsEnabledConfigKey => "IsAppodealOn";

    public override string ChanceConfigKey => "AppodealChance";

    /// <summary>What the SDK's rewarded-video reports would reach.</summary>
    public AppodealVideoListener Listener { get; }

    public override bool IsAvailable() => false;

    public override void ForceRequestAdVideo()
    {
    }

    public override void ShowVideo()
    {
    }

    public override bool IsVideoLoaded() => false;
}
