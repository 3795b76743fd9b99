using System.Collections;
using Cubefall.Engine;
using Nox.Game.Analytics;

/// <summary>
/// Asks the player to rate the game. The close button appears only after the configured delay; until then
/// the window closes by the back key or by rating. Rating records it, closes and opens the store page.
/// </summary>
public class RateGameWindow : BaseWindow
{
#pragma warning disable IDE1006 // the store addresses keep the names the platforms' builds know them by
    /// <summary>The game's store page in the Android build.</summary>
    public const string AndroidUrl = "https://play.example.com/store/apps/details?id=com.noxgames.cubefall";

    /// <summary>The game's store page in the iOS build.</summary>
    public const string IosUrl = "https://play.example.com/store/apps/details?id=com.noxgames.cubefall";
#pragma warning restore IDE1006

    private UIButton? _rateButton;
    private UIButton? _closeButton;

    /// <summary>Scene setting, before the window wakes.</summary>
    public void Setup(UIButton rateButton, UIButton closeButton)
    {
        _rateButton = rateButton;
        _closeButton = closeButton;
    }

    /// <summary>
    /// Hides the close button and shows it again after the configured delay, timed on the game manager so
    /// that closing the window meanwhile does not cancel it.
    /// </summary>
    public void PrepareCloseButton()
    {
        _closeButton?.SceneObject.SetActive(false);
        var manager = Required.Of(GameManager.Instance, nameof(RateGameWindow));
        if (manager is not null)
        {
            manager.StartRoutine(ShowCloseButtonAfter(manager.GameConfig.CloseButtonDelayAtRateWindow));
        }
    }

    protected override void Awake()
    {
        _rateButton?.OnClick.AddListener(Rate);
        _closeButton?.OnClick.AddListener(Close);
    }

    private IEnumerator ShowCloseButtonAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _closeButton?.SceneObject.SetActive(true);
    }

    // The game counts as rated only when its store page opened; else the player sees its address and is asked again later.
    private void Rate()
    {
        Close();
        if (Scene.Host.OpenUrl(AndroidUrl))
        {
            Required.Of(GameManager.Instance, nameof(RateGameWindow))?.SetIsGameRated();
        }

        Required.Of(AnalyticsManager.Instance, nameof(RateGameWindow))?.LogEvent("RateButtonClicked", "", "");
    }
}
