using Cubefall.Engine;
using Nox.Game.Ads;
using Nox.Game.Core;

/// <summary>The ad side of the scene, as <see cref="AdManagerSceneContent.Build"/> made it; the networks' settings steer the simulated SDKs.</summary>
public sealed record AdsScene(
    GameAdManager Manager,
    GameAdMobAd AdMob,
    GameAppodealAd Appodeal,
    AdMobSdk AdMobSdk,
    AppodealSdk AppodealSdk,
    MainThreadExecutor Executor)
{
    public AdNetworkSettings AdMobSettings => AdMobSdk.Settings;

    public AdNetworkSettings AppodealSettings => AppodealSdk.Settings;
}

/// <summary>
/// The ad manager with its networks, in the order it starts them: the two simulated networks, then the
/// three that no build of the game has (they report themselves unavailable and are skipped). The two
/// simulated SDKs show their ads through the interface's overlay and banner and keep the host's clock. Also the main-thread
/// executor that brings the networks' reports to the main thread.
/// </summary>
public static class AdManagerSceneContent
{
    public static AdsScene Build(Scene scene, UiScene ui)
    {
        var executor = scene.CreateObject("MainThreadExecutor").AddComponent<MainThreadExecutor>();
        var clock = scene.Host.Clock;
        var adMobSdk = new AdMobSdk(new AdNetworkSettings(), ui.AdOverlay, ui.AdBanner, clock: clock);
        var appodealSdk = new AppodealSdk(new AdNetworkSettings(), ui.AdOverlay, clock: clock);

        var obj = scene.CreateObject("AdManager", active: false);
        var manager = obj.AddComponent<GameAdManager>();
        var adMob = scene.CreateObject("AdMobAd", obj.Transform).AddComponent<GameAdMobAd>();
        adMob.SetSdk(adMobSdk);
        adMob.BannerPosition = BannerPosition.Bottom;
        var appodeal = scene.CreateObject("AppodealAd", obj.Transform).AddComponent<GameAppodealAd>();
        appodeal.SetSdk(appodealSdk, useInterstitial: true);
        var chartboost = scene.CreateObject("ChartboostAd", obj.Transform).AddComponent<ChartboostAd>();
        var engineAds = scene.CreateObject("EngineAdsAd", obj.Transform).AddComponent<EngineAdsAd>();
        var oldAppodeal = scene.CreateObject("OldAppodealAd", obj.Transform).AddComponent<AppodealAd>();
        manager.AdServices = [adMob, appodeal, chartboost, engineAds, oldAppodeal];
        manager.SetGameAds(adMob, appodeal);
        obj.SetActive(true);
        return new AdsScene(manager, adMob, appodeal, adMobSdk, appodealSdk, executor);
    }
}
