/// <summary>A network that can show the game's full-screen interstitial.</summary>
public interface IGameAd
{
    bool IsInterstitialLoaded();

    void ShowInterstitial();
}
