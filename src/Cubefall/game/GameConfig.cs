using Cubefall.Engine;
using Nox.Game.Core;

/// <summary>The game's tunable delays in seconds, refreshed from the remote configuration.</summary>
public sealed class GameConfig : Component
{
    /// <summary>Delay before the rate window's close button shows.</summary>
    public float CloseButtonDelayAtRateWindow = 3f;

    /// <summary>Time from start-up to the rate prompt.</summary>
    public float RateWindowDelay = 300f;

    /// <summary>Time to the first interstitial while the game is not yet rated.</summary>
    public float RateAdDelay = 600f;

    /// <summary>Time between interstitials, and to the first one once the game is rated.</summary>
    public float AdDelay = 300f;

    /// <summary>
    /// A delay to every interstitial that the remote table does not change (a demonstration or test
    /// setting of the desktop build); null leaves the interstitial delays to the table.
    /// </summary>
    public float? PinnedAdDelay { get; private set; }

    /// <summary>Sets both interstitial delays to <paramref name="seconds"/> and keeps them there.</summary>
    public void PinAdDelay(float seconds)
    {
        PinnedAdDelay = seconds;
        AdDelay = seconds;
        RateAdDelay = seconds;
    }

    /// <summary>Reads each delay from the remote table, keeping the current value as the default.</summary>
    public void UpdateData(IRemoteConfiguration? remoteConfiguration)
    {
        if (remoteConfiguration is null)
        {
            return;
        }

        CloseButtonDelayAtRateWindow = remoteConfiguration.GetFloat("RateCloseButton", CloseButtonDelayAtRateWindow);
        RateWindowDelay = remoteConfiguration.GetFloat("RateDelay", RateWindowDelay);
        if (PinnedAdDelay is null)
        {
            RateAdDelay = remoteConfiguration.GetFloat("RateAdDelay", RateAdDelay);
            AdDelay = remoteConfiguration.GetFloat("AdDelay", AdDelay);
        }
    }
}
