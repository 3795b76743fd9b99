namespace Cubefall.Engine;

/// <summary>The second network's rewarded-video listener; every call comes on the network's thread.</summary>
public interface IAppodealRewardedVideoListener
{
    void OnRewardedVideoLoaded(bool isPrecache);

    void OnRewardedVideoFailedToLoad();

    void OnRewardedVideoShowFailed();

    void OnRewardedVideoShown();

    void OnRewardedVideoFinished(double amount, string name);

    void OnRewardedVideoClosed(bool finished);

    void OnRewardedVideoExpired();

    void OnRewardedVideoClicked();
}

/// <summary>The second network's initialisation listener, called on the network's thread.</summary>
public interface IAppodealInitializationListener
{
    void OnInitializationFinished(IReadOnlyList<string> errors);
}

/// <summary>
/// Our stand-in for the second ad network's SDK: one shared instance per app with a listener for
/// rewarded video, initialisation by application key and ad types, and ads that it keeps loaded on its
/// own (a shown or failed ad is requested again). Every listener call runs on the network's thread;
/// asking and showing happen on the main thread.
/// </summary>
public sealed class AppodealSdk : SimulatedAdNetwork
{
    public const int INTERSTITIAL = 3;
    public const int REWARDED_VIDEO = 128;

    public const int SHOW_INTERSTITIAL = 3;
    public const int SHOW_REWARDED_VIDEO = 128;

    /// <summary>Seconds before a request that got no ad is made again.</summary>
    public const float RETRY_SECONDS = 10f;

    /// <summary>What a watched video earns.</summary>
    public const double REWARD_AMOUNT = 1d;
    public const string REWARD_NAME = "reward";

    private readonly HashSet<string> _disabledNetworks = [];
    private volatile IAppodealRewardedVideoListener? _rewardedListener;
    private volatile bool _isLocationCheckOn = true;
    private volatile bool _isRewardedLoaded;
    private volatile bool _isInterstitialLoaded;
    private volatile int _adTypes;

    public AppodealSdk(AdNetworkSettings settings, IFullScreenAdPresenter? fullScreen, int? seed = null, TimeProvider? clock = null)
        : base("Appodeal", settings, fullScreen, seed, clock)
    {
    }

    public bool IsInitialized => _adTypes != 0;

    public bool IsLocationPermissionCheckOn => _isLocationCheckOn;

    /// <summary>The networks switched off before initialisation.</summary>
    public IReadOnlyCollection<string> DisabledNetworks
    {
        get
        {
            lock (_disabledNetworks)
            {
                return [.. _disabledNetworks];
            }
        }
    }

    public void DisableLocationPermissionCheck() => _isLocationCheckOn = false;

    public void SetRewardedVideoCallbacks(IAppodealRewardedVideoListener listener) => _rewardedListener = listener;

    public void DisableNetwork(string network)
    {
        lock (_disabledNetworks)
        {
            _disabledNetworks.Add(network);
        }
    }

    /// <summary>Starts the SDK for <paramref name="adTypes"/> and begins loading them; the listener hears the end.</summary>
    public void Initialize(string appKey, int adTypes, IAppodealInitializationListener? listener)
    {
        var errors = new List<string>();
        if (string.IsNullOrEmpty(appKey))
        {
            errors.Add("The application key is empty");
        }

        Thread.Post(() => listener?.OnInitializationFinished(errors));
        if (errors.Count == 0)
        {
            _adTypes = adTypes;
            if ((adTypes & REWARDED_VIDEO) != 0)
            {
                LoadRewarded();
            }

            if ((adTypes & INTERSTITIAL) == INTERSTITIAL)
            {
                LoadInterstitial();
            }
        }
    }

    public bool IsLoaded(int adType) => adType switch
    {
        REWARDED_VIDEO => _isRewardedLoaded,
        INTERSTITIAL => _isInterstitialLoaded,
        _ => false,
    };

    /// <summary>Shows an ad of <paramref name="showStyle"/> when one is loaded (main thread); false otherwise.</summary>
    public bool Show(int showStyle)
    {
        switch (showStyle)
        {
            case SHOW_REWARDED_VIDEO:
                return ShowRewarded();
            case SHOW_INTERSTITIAL when _isInterstitialLoaded:
                _isInterstitialLoaded = false;
                var shown = Present(FullScreenAdKind.Interstitial, static () => { }, static () => { }, _ => LoadInterstitial());
                if (!shown)
                {
                    // Not shown, so still there for a later show (a shown one is loaded again once closed).
                    _isInterstitialLoaded = true;
                }

                return shown;
            default:
                return false;
        }
    }

    private bool ShowRewarded()
    {
        var listener = _rewardedListener;
        if (!_isRewardedLoaded)
        {
            Thread.Post(() => listener?.OnRewardedVideoShowFailed());
            return false;
        }

        _isRewardedLoaded = false;
        var shown = Present(
            FullScreenAdKind.RewardedVideo,
            () => listener?.OnRewardedVideoShown(),
            () => listener?.OnRewardedVideoFinished(REWARD_AMOUNT, REWARD_NAME),
            finished =>
            {
                listener?.OnRewardedVideoClosed(finished);
                LoadRewarded();
            });
        if (!shown)
        {
            _isRewardedLoaded = true;
            Thread.Post(() => listener?.OnRewardedVideoShowFailed());
        }

        return shown;
    }

    private void LoadRewarded() => Load(
        () =>
        {
            _isRewardedLoaded = true;
            _rewardedListener?.OnRewardedVideoLoaded(false);
        },
        _ =>
        {
            _rewardedListener?.OnRewardedVideoFailedToLoad();
            Thread.PostAfter(TimeSpan.FromSeconds(RETRY_SECONDS), LoadRewarded);
        });

    private void LoadInterstitial() => Load(
        () => _isInterstitialLoaded = true,
        _ => Thread.PostAfter(TimeSpan.FromSeconds(RETRY_SECONDS), LoadInterstitial));
}
