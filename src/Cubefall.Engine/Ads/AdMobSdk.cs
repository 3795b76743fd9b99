namespace Cubefall.Engine;

/// <summary>
/// Our stand-in for the first ad network's SDK: initialisation with a completion callback and a status
/// per mediation adapter, rewarded and interstitial ads that load and show, and a banner. Every callback
/// runs on the network's own thread; showing and destroying are called on the main thread.
/// </summary>
public sealed class AdMobSdk : SimulatedAdNetwork
{
    /// <summary>The adapters the status map lists: the network itself and one mediated network.</summary>
    public const string MAIN_ADAPTER = "AdMobSdk.Main";
    public const string MEDIATION_ADAPTER = "AdMobSdk.Mediation";

    private static readonly TimeSpan _initTime = TimeSpan.FromMilliseconds(100);

    private volatile bool _isInitialized;

    public AdMobSdk(AdNetworkSettings settings, IFullScreenAdPresenter? fullScreen, IBannerPresenter? banner, int? seed = null, TimeProvider? clock = null)
        : base("AdMob", settings, fullScreen, seed, clock)
    {
        Banner = banner;
    }

    public IBannerPresenter? Banner { get; }

    public bool IsInitialized => _isInitialized;

    /// <summary>Starts the SDK; <paramref name="completed"/> runs on the network's thread with the adapters' states.</summary>
    public void Initialize(Action<AdMobInitializationStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Thread.PostAfter(_initTime, () =>
        {
            _isInitialized = true;
            var mediation = Settings.Fails
                ? new AdMobAdapterStatus(AdMobAdapterState.NotReady, "Timeout")
                : new AdMobAdapterStatus(AdMobAdapterState.Ready, "Ready");
            completed(new AdMobInitializationStatus(new Dictionary<string, AdMobAdapterStatus>
            {
                [MAIN_ADAPTER] = new(AdMobAdapterState.Ready, "Ready"),
                [MEDIATION_ADAPTER] = mediation,
            }));
        });
    }

    public AdMobRewardedAd CreateRewardedAd(string unitId) => new(this, unitId);

    public AdMobInterstitialAd CreateInterstitialAd(string unitId) => new(this, unitId);

    public AdMobBannerView CreateBannerView(string unitId, AdMobBannerSize size, BannerAnchor anchor) => new(this, unitId, size, anchor);
}

public enum AdMobAdapterState
{
    NotReady,
    Ready,
}

public readonly record struct AdMobAdapterStatus(AdMobAdapterState InitializationState, string Description);

/// <summary>The SDK's report at the end of its initialisation.</summary>
public sealed class AdMobInitializationStatus(IReadOnlyDictionary<string, AdMobAdapterStatus> adapters)
{
    /// <summary>The state of each mediation adapter by its class name.</summary>
    public IReadOnlyDictionary<string, AdMobAdapterStatus> GetAdapterStatusMap() => adapters;
}

/// <summary>An ad request; this SDK takes no options.</summary>
public sealed class AdMobAdRequest;

/// <summary>A reward: its amount and type.</summary>
public readonly record struct AdMobReward(double Amount, string Type);

/// <summary>A banner size; the anchored adaptive size fills the width at the height the SDK picks for it.</summary>
public readonly record struct AdMobBannerSize(int Width, int Height)
{
    /// <summary>Anchored adaptive banners run from 50 to 90 units high, about a sixth of the width.</summary>
    public static AdMobBannerSize AnchoredAdaptive(int width) => new(width, Math.Clamp(width / 6, 50, 90));
}

/// <summary>
/// A full-screen ad of the first network: load once, then show once. Its events run on the network's thread.
/// </summary>
public abstract class AdMobFullScreenAd
{
    private volatile bool _isLoaded;

    private protected AdMobFullScreenAd(AdMobSdk sdk, string unitId, FullScreenAdKind kind)
    {
        Sdk = sdk;
        UnitId = unitId;
        Kind = kind;
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<string>? OnAdFailedToShow;

    public event Action? OnAdClosed;

    public string UnitId { get; }

    private protected AdMobSdk Sdk { get; }

    private FullScreenAdKind Kind { get; }

    public bool IsLoaded() => _isLoaded;

    public void LoadAd(AdMobAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Sdk.Load(
            () =>
            {
                _isLoaded = true;
                OnAdLoaded?.Invoke();
            },
            error => OnAdFailedToLoad?.Invoke(error));
    }

    /// <summary>Shows the loaded ad (main thread); an ad is shown once.</summary>
    public void Show()
    {
        if (!_isLoaded)
        {
            Sdk.Thread.Post(() => OnAdFailedToShow?.Invoke("The ad is not loaded"));
            return;
        }

        _isLoaded = false;
        if (!Sdk.Present(Kind, () => OnAdOpening?.Invoke(), CountdownEnded, _ => OnAdClosed?.Invoke()))
        {
            // Not shown, so still there for a later show.
            _isLoaded = true;
            Sdk.Thread.Post(() => OnAdFailedToShow?.Invoke("Another full-screen ad is showing"));
        }
    }

    private protected virtual void CountdownEnded()
    {
    }
}

/// <summary>A rewarded ad: the reward is earned when the countdown runs out; skipping closes it without one.</summary>
public sealed class AdMobRewardedAd : AdMobFullScreenAd
{
    /// <summary>What a watched video earns.</summary>
    public static readonly AdMobReward Reward = new(1d, "reward");

    internal AdMobRewardedAd(AdMobSdk sdk, string unitId)
        : base(sdk, unitId, FullScreenAdKind.RewardedVideo)
    {
    }

    public event Action<AdMobReward>? OnUserEarnedReward;

    private protected override void CountdownEnded() => OnUserEarnedReward?.Invoke(Reward);
}

/// <summary>An interstitial: it runs its countdown, then can be closed.</summary>
public sealed class AdMobInterstitialAd : AdMobFullScreenAd
{
    internal AdMobInterstitialAd(AdMobSdk sdk, string unitId)
        : base(sdk, unitId, FullScreenAdKind.Interstitial)
    {
    }
}

/// <summary>A banner: it appears once it has loaded and stays until destroyed.</summary>
public sealed class AdMobBannerView
{
    private readonly AdMobSdk _sdk;
    private volatile bool _isDestroyed;

    internal AdMobBannerView(AdMobSdk sdk, string unitId, AdMobBannerSize size, BannerAnchor anchor)
    {
        _sdk = sdk;
        UnitId = unitId;
        Size = size;
        Anchor = anchor;
    }

    public event Action<string>? OnBannerAdLoadFailed;

    public string UnitId { get; }

    public AdMobBannerSize Size { get; }

    public BannerAnchor Anchor { get; }

    public void LoadAd(AdMobAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _sdk.Load(
            () =>
            {
                if (!_isDestroyed)
                {
                    _sdk.Banner?.RequestShow(_sdk.Name, Anchor);
                }
            },
            error => OnBannerAdLoadFailed?.Invoke(error));
    }

    /// <summary>Takes the banner off the screen (main thread).</summary>
    public void Destroy()
    {
        _isDestroyed = true;
        _sdk.Banner?.Hide();
    }
}
