using System.Globalization;
using Cubefall.Engine;

namespace Nox.Game.Ads;

/// <summary>
/// What the second network's adapters do with its rewarded-video reports (on the SDK's thread): log
/// each, and turn them into the adapter's loaded, ended and closed events. A video closed before its
/// end is skipped; a finished one reports success from its finished report, then closed.
/// </summary>
public sealed class AppodealVideoListener(Action<string> log, Action loaded, Action<VideoEndedResult> ended, Action closed) : IAppodealRewardedVideoListener
{
    private volatile bool _isExpired;

    /// <summary>The network said the loaded video expired and has not loaded another since.</summary>
    public bool IsExpired => _isExpired;

    public void OnRewardedVideoLoaded(bool isPrecache)
    {
        _isExpired = false;
        loaded();
    }

    public void OnRewardedVideoFailedToLoad() => log("video load failed");

    public void OnRewardedVideoShowFailed()
    {
        log("onRewardedVideoShowFailed");
        ended(VideoEndedResult.Failed);
    }

    public void OnRewardedVideoShown() => log("video shown");

    public void OnRewardedVideoFinished(double amount, string name)
    {
        log("Reward: " + amount.ToString(CultureInfo.InvariantCulture) + " " + name);
        ended(VideoEndedResult.Success);
    }

    public void OnRewardedVideoClosed(bool finished)
    {
        log(string.Format(CultureInfo.InvariantCulture, "onRewardedVideoClosed. finished: {0}", finished));
        if (!finished)
        {
            ended(VideoEndedResult.Skipped);
        }

        closed();
    }

    public void OnRewardedVideoExpired()
    {
        _isExpired = true;
        log("onRewardedVideoExpired");
    }

    public void OnRewardedVideoClicked() => log("onRewardedVideoClicked");
}
