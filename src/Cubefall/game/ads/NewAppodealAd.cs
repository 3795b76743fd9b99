using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Ads;

/// <summary>
/// The second network's rewarded video. At <see cref="Init"/> the SDK is set up (no location check,
/// this adapter's listener, the networks to leave out) and started for rewarded video, plus the
/// interstitial when <c>_useInterstitial</c> is set; the SDK keeps its ads loaded by itself.
/// </summary>
public class NewAppodealAd : BaseAdService, IAppodealInitializationListener
{
    protected string _androidAppKey = "sim-appodeal-android-key";
    protected string _iosAppKey = "sim-appodeal-ios-key";
    protected bool _useInterstitial = true;
    protected string[] _disableNetworks = [];
    private AppodealSdk? _sdk;

    public NewAppodealAd()
    {
        Listener = new AppodealVideoListener(Log, RaiseVideoLoaded, RaiseVideoEnded, RaiseVideoClosed);
    }

    public override string ServiceName => "Appodeal";

    public override string IsEnabledConfigKey => "IsAppodealOn";

    public override string ChanceConfigKey => "AppodealChance";

    /// <summary>The SDK this adapter drives (scene setting).</summary>
    public AppodealSdk? Sdk => _sdk;

    /// <summary>The SDK's rewarded-video reports reach this listener.</summary>
    public AppodealVideoListener Listener { get; }

    /// <summary>Scene setting: the SDK, whether interstitials are wanted, and the networks to leave out.</summary>
    public void SetSdk(AppodealSdk sdk, bool useInterstitial, params string[] disableNetworks)
    {
        _sdk = sdk;
        _useInterstitial = useInterstitial;
        _disableNetworks = disableNetworks;
    }

    /// <summary>On the phones, where the network exists.</summary>
    public override bool IsAvailable() => _sdk is not null && (IsAndroid() || IsIos());

    public override void Init(IRemoteConfiguration? remoteConfiguration, Action<string>? logAction)
    {
        base.Init(remoteConfiguration, logAction);
        if (_sdk is null)
        {
            return;
        }

        _sdk.DisableLocationPermissionCheck();
        _sdk.SetRewardedVideoCallbacks(Listener);
        foreach (var network in _disableNetworks)
        {
            _sdk.DisableNetwork(network);
        }

        var adTypes = _useInterstitial ? AppodealSdk.REWARDED_VIDEO | AppodealSdk.INTERSTITIAL : AppodealSdk.REWARDED_VIDEO;
        _sdk.Initialize(ForPlatform(_androidAppKey, _iosAppKey), adTypes, this);
    }

    public override void ForceRequestAdVideo()
    {
    }

    public override void ShowVideo() => _sdk?.Show(AppodealSdk.SHOW_REWARDED_VIDEO);

    /// <summary>The SDK's loaded state, unless the network said the loaded video expired and none has loaded since.</summary>
    public override bool IsVideoLoaded() => !Listener.IsExpired && (_sdk?.IsLoaded(AppodealSdk.REWARDED_VIDEO) ?? false);

    /// <summary>The end of the SDK's start; its errors are not acted on.</summary>
    public void OnInitializationFinished(IReadOnlyList<string> errors)
    {
    }
}
