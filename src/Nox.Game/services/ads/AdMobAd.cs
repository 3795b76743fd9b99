using System.Globalization;
using System.Text;
using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Ads;

/// <summary>
/// The first network's rewarded video. The SDK starts at <see cref="Init"/>; when it reports its
/// adapters ready, one rewarded ad is created and loaded for the run. Its loaded report only sets a flag
/// on the SDK's thread; the main thread sees it and raises loaded one second of game time later.
/// A video closed before its reward ends as skipped, so the ad manager never waits for it forever.
/// </summary>
public class AdMobAd : BaseAdService
{
    /// <summary>Game-time seconds from the frame that sees the loaded flag to the loaded event.</summary>
    public const float LOADED_DELAY = 1f;

    /// <summary>How long a loaded rewarded ad can still be shown; an older one has expired at the network.</summary>
    public static readonly TimeSpan AdLifetime = TimeSpan.FromHours(1);

    protected string _androidUnitId = "sim-admob-android/rewarded";
    protected string _iosUnitId = "sim-admob-ios/rewarded";
    private volatile AdMobRewardedAd? _rewardedAd;
    private volatile bool _isAdJustLoaded;
    private volatile bool _isRewardEarned;
    private DateTimeOffset? _loadedAt;
    private AdMobSdk? _sdk;

    public override string ServiceName => "AdMob";

    public override string IsEnabledConfigKey => "IsAdMobOn";

    public override string ChanceConfigKey => "AdMobChance";

    /// <summary>The SDK this adapter drives (scene setting).</summary>
    public AdMobSdk? Sdk => _sdk;

    /// <summary>Scene setting: the SDK and the rewarded unit identifiers.</summary>
    public void SetSdk(AdMobSdk sdk, string? androidUnitId = null, string? iosUnitId = null)
    {
        _sdk = sdk;
        _androidUnitId = androidUnitId ?? _androidUnitId;
        _iosUnitId = iosUnitId ?? _iosUnitId;
    }

    /// <summary>On the phones, where the network exists.</summary>
    public override bool IsAvailable() => _sdk is not null && (IsAndroid() || IsIos());

    public override void Init(IRemoteConfiguration? remoteConfiguration, Action<string>? logAction)
    {
        base.Init(remoteConfiguration, logAction);
        var unitId = ForPlatform(_androidUnitId, _iosUnitId);
        _sdk?.Initialize(status =>
        {
            var text = new StringBuilder();
            foreach (var (adapter, state) in status.GetAdapterStatusMap())
            {
                text.AppendFormat(CultureInfo.InvariantCulture, "{0}: '{1}'; ", adapter, state.InitializationState);
            }

            Log("Admob is initialised. Status: " + text);
            CreateAndLoadRewardedAd(unitId);
        });
    }

    public override void ForceRequestAdVideo()
    {
    }

    public override void ShowVideo()
    {
        _isRewardEarned = false;
        _rewardedAd?.Show();
    }

    /// <summary>
    /// The rewarded ad's own state, false until it has been created, once it has been shown, and once it
    /// has been loaded longer than <see cref="AdLifetime"/> (the network no longer shows it then).
    /// </summary>
    public override bool IsVideoLoaded()
    {
        if (_rewardedAd is not { } ad || !ad.IsLoaded())
        {
            return false;
        }

        return _loadedAt is not { } loadedAt || Scene.Host.UtcNow - loadedAt < AdLifetime;
    }

    protected override void Update()
    {
        if (!_isAdJustLoaded)
        {
            return;
        }

        _isAdJustLoaded = false;
        _loadedAt = Scene.Host.UtcNow;
        StartRoutine(RaiseLoadedLater());
    }

    private System.Collections.IEnumerator RaiseLoadedLater()
    {
        yield return new WaitForSeconds(LOADED_DELAY);
        RaiseVideoLoaded();
    }

    // Once per run, on the SDK's thread.
    private void CreateAndLoadRewardedAd(string unitId)
    {
        var ad = _sdk!.CreateRewardedAd(unitId);
        ad.OnAdLoaded += () => _isAdJustLoaded = true;
        ad.OnAdFailedToLoad += _ => Log("video load failed");
        ad.OnAdOpening += () => Log("HandleRewardedAdOpening event received");
        ad.OnAdFailedToShow += _ =>
        {
            Log("onRewardedVideoShowFailed");
            RaiseVideoEnded(VideoEndedResult.Failed);
        };
        ad.OnUserEarnedReward += reward =>
        {
            _isRewardEarned = true;
            Log("Reward: " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
            RaiseVideoEnded(VideoEndedResult.Success);
        };
        ad.OnAdClosed += () =>
        {
            Log("HandleRewardedAdClosed");
            if (!_isRewardEarned)
            {
                RaiseVideoEnded(VideoEndedResult.Skipped);
            }
        };
        _rewardedAd = ad;
        ad.LoadAd(new AdMobAdRequest());
    }
}
