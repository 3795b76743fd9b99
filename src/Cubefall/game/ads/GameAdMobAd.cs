using Cubefall.Engine;
using Nox.Game.Ads;
using Nox.Game.Core;

/// <summary>
/// The game's first network: its rewarded video, one interstitial requested once per run when the ad
/// manager starts it, and the banner.
/// </summary>
public class GameAdMobAd : AdMobAd, IGameAd
{
    private static GameAdMobAd? _instance;

    private string _androidBannerUnitId = "sim-admob-android/banner";
    private string _iosBannerUnitId = "sim-admob-ios/banner";
    private BannerPosition _bannerPosition = BannerPosition.Bottom;
    private string _androidInterstitialUnitId = "sim-admob-android/interstitial";
    private string _iosInterstitialUnitId = "sim-admob-ios/interstitial";
    private AdMobBannerView? _bannerView;
    private AdMobInterstitialAd? _interstitial;
    private long _interstitialLoadedAtTicks;

    /// <summary>The latest one created.</summary>
    public static GameAdMobAd? Instance => _instance;

    /// <summary>Scene setting: the banner and interstitial unit identifiers per platform.</summary>
    public void SetUnitIds(string androidBanner, string iosBanner, string androidInterstitial, string iosInterstitial)
    {
        _androidBannerUnitId = androidBanner;
        _iosBannerUnitId = iosBanner;
        _androidInterstitialUnitId = androidInterstitial;
        _iosInterstitialUnitId = iosInterstitial;
    }

    /// <summary>Where the banner goes (scene setting); a value outside the seven places puts it at the bottom.</summary>
    public BannerPosition BannerPosition
    {
        get => _bannerPosition;
        set => _bannerPosition = value;
    }

    /// <summary>The banner on screen, or null.</summary>
    public AdMobBannerView? BannerView => _bannerView;

    /// <summary>Whether the ad manager started this adapter (only then is there an interstitial).</summary>
    public bool IsStarted => _interstitial is not null;

    public override void Init(IRemoteConfiguration? remoteConfiguration, Action<string>? logAction)
    {
        base.Init(remoteConfiguration, logAction);
        if (Sdk is null)
        {
            return;
        }

        _interstitial = Sdk.CreateInterstitialAd(ForPlatform(_androidInterstitialUnitId, _iosInterstitialUnitId));

        // Stamped on the network's thread; read on the main thread to tell an expired interstitial.
        _interstitial.OnAdLoaded += () => Interlocked.Exchange(ref _interstitialLoadedAtTicks, Scene.Host.UtcNow.UtcTicks);
        _interstitial.LoadAd(new AdMobAdRequest());
    }

    /// <summary>
    /// The interstitial's own loaded state, unless it has been loaded longer than <see cref="AdMobAd.AdLifetime"/>:
    /// the network no longer shows it then, and the other network's is asked instead.
    /// </summary>
    public bool IsInterstitialLoaded()
    {
        if (_interstitial is not { } interstitial || !interstitial.IsLoaded())
        {
            return false;
        }

        var loadedAt = Interlocked.Read(ref _interstitialLoadedAtTicks);
        return loadedAt == 0 || Scene.Host.UtcNow.UtcTicks - loadedAt < AdLifetime.Ticks;
    }

    public void ShowInterstitial() => _interstitial?.Show();

    /// <summary>
    /// Creates the banner at full screen width in the chosen place and loads it; the SDK shows it once
    /// loaded. Nothing when the adapter was never started, or when a banner is up already.
    /// </summary>
    public void ShowBanner()
    {
        if (Sdk is null || !IsStarted || _bannerView is not null)
        {
            return;
        }

        var size = AdMobBannerSize.AnchoredAdaptive(Scene.Input.Screen.Width);
        var position = (int)_bannerPosition is >= 0 and <= 6 ? _bannerPosition : BannerPosition.Bottom;
        _bannerView = Sdk.CreateBannerView(ForPlatform(_androidBannerUnitId, _iosBannerUnitId), size, (BannerAnchor)(int)position);
        _bannerView.LoadAd(new AdMobAdRequest());
    }

    public void RemoveBanner()
    {
        if (_bannerView is not null)
        {
            _bannerView.Destroy();
            _bannerView = null;
        }
    }

    protected override void Awake() => Singleton.ClaimLast(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);
}
