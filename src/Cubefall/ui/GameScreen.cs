using Cubefall.Engine;

/// <summary>
/// The in-play screen over the board: the score, the pause button and the on-screen turn and drop
/// controls. While no window is up, Escape (the back key), P and the gamepad's start button open the
/// pause window.
/// </summary>
public class GameScreen : Component
{
    private MainMenu? _mainMenu;
    private UIButton? _pauseButton;
    private ScoreText _score = new(null);

    /// <summary>Scene setting, before the screen wakes.</summary>
    public void Setup(MainMenu mainMenu, UIText score, UIButton pauseButton)
    {
        _mainMenu = mainMenu;
        _score = new ScoreText(score);
        _pauseButton = pauseButton;
    }

    public void ShowPauseWindow()
    {
        _mainMenu?.ShowPauseWindow();
        Required.Of(GameAudioManager.Instance, nameof(GameScreen))?.PlayClickSound();
    }

    /// <summary>Turns the hanging group left, only while it waits at the top.</summary>
    public void RotateLeft() => WaitingMovement()?.RotateLeft();

    /// <summary>Turns the hanging group right, only while it waits at the top.</summary>
    public void RotateRight() => WaitingMovement()?.RotateRight();

    /// <summary>Drops the hanging group, only while it waits at the top.</summary>
    public void Shoot() => WaitingMovement()?.Shoot();

    protected override void Awake() => _pauseButton?.OnClick.AddListener(ShowPauseWindow);

    protected override void Update()
    {
        if (Required.Of(GameManager.Instance, nameof(GameScreen)) is { } manager)
        {
            _score.Show(manager.Score);
        }

        var input = Scene.Input;
        if (_mainMenu is { IsAnyWindowUp: false }
            && (input.BackKeyDown || input.Keyboard.GetKeyDown(Key.P) || input.Gamepad.GetButtonDown(PadButton.Start)))
        {
            ShowPauseWindow();
        }
    }

    // The controls act only while the group hangs at the top and play is not frozen.
    private static Movement? WaitingMovement() =>
        Required.Of(Movement.Instance, nameof(GameScreen)) is { State: MovementStateType.Waiting, IsFrozen: false } movement ? movement : null;
}
