using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Ads;

/// <summary>
/// The engine vendor's own video network, which no build of the game has: unavailable, so never
/// started. Its start would clear the network's cache folder, and its reports would become the
/// adapter's events.
/// </summary>
public class EngineAdsAd : BaseAdService
{
    /// <summary>The network's cache folder inside the app's temporary cache directory.</summary>
    public const string CACHE_FOLDER = "EngineAdsCache";

    protected bool _testMode;
    protected string _androidGameId = "";
    protected string _iosGameId = "";
    protected string _placementId = "rewardedVideo";

    public override string ServiceName => "EngineAds";

    public override string IsEnabledConfigKey => "IsEngineAdsOn";

    public override string ChanceConfigKey => "EngineAdsChance";

    public override bool IsAvailable() => false;

    public override void ForceRequestAdVideo()
    {
    }

    public override void ShowVideo()
    {
    }

    public override bool IsVideoLoaded() => false;

    public override void Init(IRemoteConfiguration? remoteConfiguration, Action<string>? logAction)
    {
        base.Init(remoteConfiguration, logAction);
        DeleteCache(Scene.Host.Files, Path.Combine(Scene.Host.CacheFolder, CACHE_FOLDER));
    }

    /// <summary>The network's report that a placement is ready.</summary>
    public void OnReady(string placementId)
    {
        if (placementId == _placementId)
        {
            RaiseVideoLoaded();
        }
    }

    public void OnError(string message)
    {
        Log(message);
        RaiseVideoEnded(VideoEndedResult.Failed);
    }

    public void OnFinished(string placementId, VideoEndedResult result)
    {
        RaiseVideoEnded(result);
        RaiseVideoClosed();
    }

    private static void DeleteCache(HostFiles files, string path)
    {
        try
        {
            if (!files.DirectoryExists(path))
            {
                return;
            }

            ConsoleLog.Log("Deleting " + path);
            files.DeleteDirectory(path);
            ConsoleLog.Log("Deleted " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError("Deleting " + path + " failed: " + e.Message);
        }
    }
}
