namespace Nox.Game.Ads;

/// <summary>
/// A network that no build of the game has: unavailable, so never started. Its SDK's reports, should
/// one ever arrive, are turned into the adapter's events here.
/// </summary>
public class ChartboostAd : BaseAdService
{
    private bool _isInitialized;

    public override string ServiceName => "Chartboost";

    public override string IsEnabledConfigKey => "IsChartboostOn";

    public override string ChanceConfigKey => "ChartboostChance";

    public override bool IsAvailable() => false;

    public override void ForceRequestAdVideo()
    {
    }

    public override void ShowVideo()
    {
        if (!_isInitialized)
        {
            Log("Chartboost. ShowVideo. Not Initialized");
        }
    }

    public override bool IsVideoLoaded() => false;

    public void OnInitialized(bool isSuccess)
    {
        _isInitialized = isSuccess;
        Log(isSuccess ? "Chartboost is initialized" : "Chartboost is not initialized");
    }

    public void OnVideoLoaded() => RaiseVideoLoaded();

    public void OnVideoLoadFailed(string error) => Log("Chartboost video load failed: " + error);

    public void OnVideoClosed()
    {
        Log("Chartboost video closed");
        RaiseVideoEnded(VideoEndedResult.Skipped);
    }

    public void OnVideoComplete()
    {
        Log("Chartboost video complete");
        RaiseVideoEnded(VideoEndedResult.Success);
    }

    public void OnVideoDismissed() => Log("Chartboost video dismiss");
}
