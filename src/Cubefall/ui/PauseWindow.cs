using Cubefall.Engine;

/// <summary>
/// The pause window: continue, settings, or back to the main menu (with a leaderboard sync). The keys
/// that opened it (P, the gamepad's start button) also close it, as does the back key.
/// </summary>
public class PauseWindow : BaseWindow
{
    private MainMenu? _mainMenu;
    private UIButton? _missClickBackground;
    private UIButton? _continueButton;
    private UIButton? _settingsButton;
    private UIButton? _mainMenuButton;

    /// <summary>Scene setting, before the window wakes.</summary>
    public void Setup(MainMenu mainMenu, UIButton missClickBackground, UIButton continueButton, UIButton settingsButton, UIButton mainMenuButton)
    {
        _mainMenu = mainMenu;
        _missClickBackground = missClickBackground;
        _continueButton = continueButton;
        _settingsButton = settingsButton;
        _mainMenuButton = mainMenuButton;
    }

    protected override void Awake()
    {
        _missClickBackground?.OnClick.AddListener(Close);
        _continueButton?.OnClick.AddListener(Close);
        _settingsButton?.OnClick.AddListener(OpenSettings);
        _mainMenuButton?.OnClick.AddListener(BackToMainMenu);
    }

    protected override void Update()
    {
        base.Update();
        var input = Scene.Input;
        if (isShowing && !OpenedThisFrame && (input.Keyboard.GetKeyDown(Key.P) || input.Gamepad.GetButtonDown(PadButton.Start)))
        {
            Close();
        }
    }

    private void OpenSettings()
    {
        Close();
        _mainMenu?.ShowSettingsWindow();
    }

    private void BackToMainMenu()
    {
        Close();
        _mainMenu?.ShowMainMenuScreen();
        Required.Of(GameManager.Instance, nameof(PauseWindow))?.SyncScoreToLeaderBoard();
    }
}
