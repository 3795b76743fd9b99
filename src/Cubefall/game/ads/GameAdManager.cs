using Cubefall.Engine;
using Nox.Game.Ads;

/// <summary>
/// The game's ad manager: the framework's rewarded-video service plus the interstitial that the game
/// manager's ad timer asks for and the banner. The interstitial comes from the first network by its
/// remote switch and share, falling back to the second network's; only networks this manager started
/// are asked, since one that never started has no interstitial.
/// </summary>
public class GameAdManager : AdManager
{
    private static GameAdManager? _instance;

    private GameAdMobAd? _adMob;
    private GameAppodealAd? _appodealAd;

    /// <summary>The latest one created (the framework's instance is left unset).</summary>
    public static new GameAdManager? Instance => _instance;

    /// <summary>Scene setting: the two networks (also listed among the ad services).</summary>
    public void SetGameAds(GameAdMobAd? adMob, GameAppodealAd? appodealAd)
    {
        _adMob = adMob;
        _appodealAd = appodealAd;
    }

    /// <summary>Shows an interstitial from the chosen network, or the second network's when the first has none; else nothing.</summary>
    public void ShowInterstitial()
    {
        try
        {
            var appodeal = Started(_appodealAd);
            var chosen = GetAd();
            if (chosen is not null && chosen.IsInterstitialLoaded())
            {
                chosen.ShowInterstitial();
            }
            else if (appodeal is not null && appodeal.IsInterstitialLoaded())
            {
                appodeal.ShowInterstitial();
            }
        }
        catch (Exception e)
        {
            LogError("ShowInterstitial failed. Error: " + e.Message + ". StackTrace: " + e.StackTrace);
        }
    }

    public void ShowBanner() => Started(_adMob)?.ShowBanner();

    public void RemoveBanner() => Started(_adMob)?.RemoveBanner();

    /// <summary>
    /// The first network when it is on and a draw from 0 to 100 (both included) is at most its share,
    /// else the second network (null when neither was started).
    /// </summary>
    protected IGameAd? GetAd()
    {
        var adMob = Started(_adMob);
        if (adMob is not null && adMob.IsOn && DrawInterstitialShare() <= adMob.Chance)
        {
            return adMob;
        }

        return Started(_appodealAd);
    }

    /// <summary>A uniform real number from 0 to 100, both included.</summary>
    protected virtual float DrawInterstitialShare() => GameRandom.Range(0f, 100f);

    protected override void Awake() => Singleton.ClaimLast(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private T? Started<T>(T? service)
        where T : BaseAdService => service is not null && ActiveServices.Contains(service) ? service : null;
}
