/*
 * Wires the outside area and the cancel button to the inherited Close, and the confirm button to
 * Confirm, which closes the window and restarts through the menu.
 */
using Cubefall.Engine;

/// <summary>Asks before a new match replaces the running one.</summary>
public class RestartConfirmWindow : BaseWindow
{
    private MainMenu? _mainMenu;
    private UIButton? _missClickBackground;
    private UIButton? _cancelButton;
    private UIButton? _confirmButton;

    /// <summary>Scene setting, before the window wakes.</summary>
    public void Setup(MainMenu mainMenu, UIButton missClickBackground, UIButton cancelButton, UIButton confirmButton)
    {
        _mainMenu = mainMenu;
        _missClickBackground = missClickBackground;
        _cancelButton = cancelButton;
        _confirmButton = confirmButton;
    }

    /// <summary>
    /// Setup must have run by now: a button still null here is skipped silently and gets no
    /// listener, even if Setup assigns it later.
    /// </summary>
    protected override void Awake()
    {
        _missClickBackground?.OnClick.AddListener(Close);
        _cancelButton?.OnClick.AddListener(Close);
        _confirmButton?.OnClick.AddListener(Confirm);
    }

    private void Confirm()
    {
        Close();
        // Without a menu the window still closes, but no restart follows.
        _mainMenu?.RestartGame();
        Required.Of(GameAudioManager.Instance, nameof(RestartConfirmWindow))?.PlayClickSound();
    }
}
