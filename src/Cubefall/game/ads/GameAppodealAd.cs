using Cubefall.Engine;
using Nox.Game.Ads;

/// <summary>The game's second network: its rewarded video plus the SDK's interstitial.</summary>
public class GameAppodealAd : NewAppodealAd, IGameAd
{
    public bool IsInterstitialLoaded() => Sdk?.IsLoaded(AppodealSdk.INTERSTITIAL) ?? false;

    public void ShowInterstitial() => Sdk?.Show(AppodealSdk.SHOW_INTERSTITIAL);
}
