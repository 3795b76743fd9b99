using System.Numerics;
using Cubefall.Engine;
using Nox.Game.OurGames;

/// <summary>
/// The menu screen: the current and best score, play (back to the running match, or a new one after game
/// over), a new game, the leaderboard, settings, and the cross-promotion button once its catalog is ready.
/// </summary>
public class MainMenuScreen : Component
{
    private MainMenu? _mainMenu;
    private UIButton? _settingsButton;
    private UIButton? _playButton;
    private UIButton? _restartButton;
    private UIButton? _ratingButton;
    private UIButton? _ourGamesButton;
    private ScoreText _currentScore = new(null);
    private ScoreText _bestScore = new(null);
    private UIButton? _quitButton;
    private Vector2 _quitAlone;
    private Vector2 _quitBelowOurGames;
    private Action? _quit;
    private bool _cachedIsOurGamesReady;

    /// <summary>Scene setting, before the screen wakes.</summary>
    public void Setup(
        MainMenu mainMenu,
        UIButton settingsButton,
        UIButton playButton,
        UIButton restartButton,
        UIButton ratingButton,
        UIButton ourGamesButton,
        UIText currentScore,
        UIText bestScore)
    {
        _mainMenu = mainMenu;
        _settingsButton = settingsButton;
        _playButton = playButton;
        _restartButton = restartButton;
        _ratingButton = ratingButton;
        _ourGamesButton = ourGamesButton;
        _currentScore = new ScoreText(currentScore);
        _bestScore = new ScoreText(bestScore);
    }

    /// <summary>Scene setting: the quit button and its place with and without the cross-promotion button above it.</summary>
    public void SetQuitButton(UIButton quitButton, Vector2 alone, Vector2 belowOurGames)
    {
        _quitButton = quitButton;
        _quitAlone = alone;
        _quitBelowOurGames = belowOurGames;
        _quitButton.SceneObject.SetActive(_quit is not null);
    }

    /// <summary>
    /// Wiring by a platform whose game can be left from its menu (the desktop): what quitting does, which
    /// must save as closing the window does. Without it the quit button stays hidden, as on a phone.
    /// </summary>
    public void SetQuitAction(Action? quit)
    {
        _quit = quit;
        PlaceQuitButton();
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        _cachedIsOurGamesReady = IsOurGamesReady;
        _ourGamesButton?.SceneObject.SetActive(_cachedIsOurGamesReady);
        PlaceQuitButton();
    }

    protected override void Awake()
    {
        _settingsButton?.OnClick.AddListener(OpenSettings);
        _playButton?.OnClick.AddListener(Play);
        _restartButton?.OnClick.AddListener(Restart);
        _ratingButton?.OnClick.AddListener(OpenLeaderboard);
        _ourGamesButton?.OnClick.AddListener(OpenOurGames);
        _quitButton?.OnClick.AddListener(Quit);
    }

    protected override void Update()
    {
        if (GameManager.Instance is { } manager)
        {
            _currentScore.Show(manager.Score);
            _bestScore.Show(manager.BestScore);
        }

        if (!_cachedIsOurGamesReady && IsOurGamesReady)
        {
            _cachedIsOurGamesReady = true;
            _ourGamesButton?.SceneObject.SetActive(true);
            PlaceQuitButton();
        }
    }

    private static bool IsOurGamesReady => OurGamesManager.Instance is { IsReady: true };

    private static void Click() => GameAudioManager.Instance?.PlayClickSound();

    private void OpenSettings()
    {
        _mainMenu?.ShowSettingsWindow();
        Click();
    }

    private void Play()
    {
        if (Movement.Instance?.State != MovementStateType.GameOver)
        {
            _mainMenu?.ContinueGame();
        }
        else
        {
            GameManager.Instance?.RestartGame();
        }

        Click();
    }

    private void Restart()
    {
        _mainMenu?.ShowRestartWindow();
        Click();
    }

    private void OpenLeaderboard()
    {
        _mainMenu?.OpenLeaderBoards();
        Click();
    }

    private void PlaceQuitButton()
    {
        if (_quitButton is null)
        {
            return;
        }

        _quitButton.SceneObject.SetActive(_quit is not null);
        if (_quitButton.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = _ourGamesButton is { SceneObject.ActiveSelf: true } ? _quitBelowOurGames : _quitAlone;
        }
    }

    private void Quit()
    {
        Click();
        _quit?.Invoke();
    }

    private void OpenOurGames()
    {
        _mainMenu?.ShowOurGamesWindow();
        Click();
    }
}
