using Cubefall.Engine;
using Nox.Game.Core;
using Nox.Game.Localizing;

namespace Nox.Game.UI;

/// <summary>
/// The UI layer's facade: the screen and popup registries, the channel for short text messages, and the
/// ad manager's messages (no internet, no ad loaded, watch to the end), each shown as a localised simple
/// message. The base shows simple messages nowhere; the game's subclass shows them as a toast.
/// </summary>
public class UIManager : Component, IUIManager, IAdsUIManager
{
    private ScreenController? _screenController;
    private PopupController? _popupController;
    private ILocalization? _localization;
    private static UIManager? _instance;

    /// <summary>The first UI manager created; a later one leaves it unchanged.</summary>
    public static UIManager? Instance => _instance;

    public ScreenController? ScreenController => _screenController;

    public PopupController? PopupController => _popupController;

    /// <summary>Scene setting: the two registries.</summary>
    public void SetControllers(ScreenController screenController, PopupController popupController)
    {
        _screenController = screenController;
        _popupController = popupController;
    }

    /// <summary>
    /// Called once by the composition root: stores the services, then initialises the screen and popup
    /// registries. What is missing is said once here, so that a screen, popup or message that never
    /// shows has its reason in the log.
    /// </summary>
    public virtual void Init(IGameLogger logger, ILocalization localization)
    {
        _localization = localization;
        var log = TaggedLogger.For(this, logger);
        if (localization is null)
        {
            log.LogError(this, "No localisation service was given; the ad and saved-game messages will not show.");
        }

        if (_screenController is null)
        {
            log.LogError(this, "No screen registry is set in the scene; no screen can be shown through the UI manager.");
        }

        if (_popupController is null)
        {
            log.LogError(this, "No popup registry is set in the scene; no popup can be shown through the UI manager.");
        }

        _screenController?.Init(logger);
        _popupController?.Init(logger);
    }

    /// <summary>A hook for subclasses; the base does nothing.</summary>
    public virtual void Refresh()
    {
    }

    /// <summary>Shows a short text message; the base does nothing.</summary>
    public virtual void ShowSimpleMessage(string message)
    {
    }

    public virtual void ShowAdIsNotLoaded() => ShowPredefined(static keys => keys.AdIsNotLoadedKey);

    public virtual void ShowAdNeedWatchToEnd() => ShowPredefined(static keys => keys.AdNeedWatchToEndKey);

    public virtual void ShowNoInternetAvailable() => ShowPredefined(static keys => keys.NoInternetAvailableKey);

    /// <summary>Shows a message the player must not miss (about their saved game); the base shows it as a simple message.</summary>
    public virtual void ShowImportantMessage(string message) => ShowSimpleMessage(message);

    /// <summary>The earlier saved game could not be read; it was kept and a new game begins.</summary>
    public void ShowSaveUnreadableKept() => ShowPredefined(static keys => keys.SaveUnreadableKeptKey, important: true);

    /// <summary>A save did not reach the disk; the next one tries again.</summary>
    public void ShowSaveFailed() => ShowPredefined(static keys => keys.SaveFailedKey, important: true);

    /// <summary>
    /// No browser could open <paramref name="url"/> (a policy page, the store page, another game): the
    /// player is shown the address to open by hand, long enough to read it.
    /// </summary>
    public void ShowAddressToOpen(string url)
    {
        if (_localization is null)
        {
            ConsoleLog.LogError(TaggedLogger.PrefixOf(this) + "A message was asked for before Init set the localisation service.", this);
            return;
        }

        ShowImportantMessage(_localization.LocalizeText(_localization.PredefineKey.NoBrowserKey).Replace("{0}", url, StringComparison.Ordinal));
    }

    /// <summary>Nothing of this run can be saved (a read-only folder).</summary>
    public void ShowSavingOff() => ShowPredefined(static keys => keys.SavingOffKey, important: true);

    public T? ShowScreen<T>(Action<T>? setContent = null)
        where T : BaseScreen => _screenController?.ShowScreen(setContent);

    public BaseScreen? GetActiveScreen() => _screenController?.GetActiveScreen();

    public void RefreshScreen() => _screenController?.RefreshScreen();

    public T? ShowPopup<T>(Action<T>? setContent = null)
        where T : BasePopup => _popupController?.ShowPopup(setContent);

    public T? GetPopup<T>()
        where T : BasePopup => _popupController?.GetPopup<T>();

    public BasePopup? GetActivePopup() => _popupController?.GetActivePopup();

    public void RefreshActivePopup() => _popupController?.RefreshActivePopup();

    public void HideActivePopup() => _popupController?.HideActivePopup();

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    // Every address the host could not open in a browser, whoever asked, is shown to the player.
    protected override void Update()
    {
        while (Scene.Host.TryTakeFailedOpen(out var url))
        {
            ShowAddressToOpen(url);
        }
    }

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private void ShowPredefined(Func<LocalizationPredefineKey, string> key, bool important = false)
    {
        if (_localization is null)
        {
            ConsoleLog.LogError(TaggedLogger.PrefixOf(this) + "A message was asked for before Init set the localisation service.", this);
            return;
        }

        var text = _localization.LocalizeText(key(_localization.PredefineKey));
        if (important)
        {
            ShowImportantMessage(text);
        }
        else
        {
            ShowSimpleMessage(text);
        }
    }
}
