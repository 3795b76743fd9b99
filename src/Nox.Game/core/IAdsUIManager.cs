namespace Nox.Game.Core;

/// <summary>
/// The messages the ad manager asks the player to see: no internet when a rewarded video is requested
/// offline, no ad ready, and a skipped rewarded video. Nothing is returned; the message is all.
/// </summary>
public interface IAdsUIManager
{
    void ShowNoInternetAvailable();

    void ShowAdIsNotLoaded();

    void ShowAdNeedWatchToEnd();
}
