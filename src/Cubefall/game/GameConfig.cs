/// <summary>The game's tunable delays, in seconds.</summary>
public sealed class GameConfig
{
    /// <summary>Delay before the rate window's close button shows.</summary>
    public float CloseButtonDelayAtRateWindow { get; set; } = 3f;

    /// <summary>Time from start-up to the rate prompt.</summary>
    public float RateWindowDelay { get; set; } = 300f;

    /// <summary>Time to the first interstitial while the game is not yet rated.</summary>
    public float RateAdDelay { get; set; } = 600f;

    /// <summary>Time between interstitials, and to the first one once the game is rated.</summary>
    public float AdDelay { get; set; } = 300f;
}
