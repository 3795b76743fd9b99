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
    private LocalizedText? _playLabel;
    private UIImage[] _tiles = [];
    private UIText[] _tileNumbers = [];
    private const float HIGHLIGHT_WIDTH = 3f;

    private int _shownHighestType = -1;
    private bool _shownContrast;
    private ContrastTheme? _contrast;
    private UIButton? _statisticsButton;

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

    /// <summary>Scene wiring: the theme the record's cubes are drawn in.</summary>
    public void SetContrastTheme(ContrastTheme contrast) => _contrast = contrast;

    /// <summary>
    /// Wiring by a platform whose game can be left from its menu (the desktop): what quitting does, which
    /// must save as closing the window does. Without it the quit button stays hidden, as on a phone.
    /// </summary>
    public void SetQuitAction(Action? quit)
    {
        _quit = quit;
        PlaceQuitButton();
    }

    /// <summary>
    /// Scene setting: the play button's label (Continue while a match is in progress), the row of cubes
    /// that ends in the highest cube made, and the statistics button.
    /// </summary>
    public void SetupRecords(LocalizedText playLabel, UIImage[] tiles, UIText[] tileNumbers, UIButton statisticsButton)
    {
        _playLabel = playLabel;
        _tiles = tiles;
        _tileNumbers = tileNumbers;
        _statisticsButton = statisticsButton;
    }

    /// <summary>A match is in progress: it is not over and it has begun (a score, or cubes on the board).</summary>
    public static bool IsMatchInProgress()
    {
        if (Required.Of(Movement.Instance, nameof(MainMenuScreen)) is not { State: not MovementStateType.GameOver })
        {
            return false;
        }

        if (Required.Of(GameManager.Instance, nameof(MainMenuScreen)) is { Score: > 0 })
        {
            return true;
        }

        if (Required.Of(SceneCubesController.Instance, nameof(MainMenuScreen)) is { } cubes)
        {
            foreach (var cube in cubes.GetAllCubes())
            {
                if (cube.CanMove)
                {
                    return true;
                }
            }
        }

        return false;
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
        _statisticsButton?.OnClick.AddListener(OpenStatistics);
    }

    protected override void Update()
    {
        if (Required.Of(GameManager.Instance, nameof(MainMenuScreen)) is { } manager)
        {
            _currentScore.Show(manager.Score);
            _bestScore.Show(manager.BestScore);
            ShowHighestCube(manager.MaxCubeType);
        }

        var playTerm = IsMatchInProgress() ? TermKeys.Menu.CONTINUE : TermKeys.Menu.PLAY;
        if (_playLabel is not null && _playLabel.Term != playTerm)
        {
            _playLabel.Term = playTerm;
        }

        if (!_cachedIsOurGamesReady && IsOurGamesReady)
        {
            _cachedIsOurGamesReady = true;
            _ourGamesButton?.SceneObject.SetActive(true);
            PlaceQuitButton();
        }
    }

    private static bool IsOurGamesReady => Required.Of(OurGamesManager.Instance, nameof(MainMenuScreen)) is { IsReady: true };

    private static void Click() => Required.Of(GameAudioManager.Instance, nameof(MainMenuScreen))?.PlayClickSound();

    private void OpenSettings()
    {
        _mainMenu?.ShowSettingsWindow();
        Click();
    }

    private void Play()
    {
        if (Required.Of(Movement.Instance, nameof(MainMenuScreen))?.State != MovementStateType.GameOver)
        {
            _mainMenu?.ContinueGame();
        }
        else
        {
            Required.Of(GameManager.Instance, nameof(MainMenuScreen))?.RestartGame();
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

    private void OpenStatistics()
    {
        _mainMenu?.ShowStatisticsWindow();
        Click();
    }

    /// <summary>The tile of the row that carries the gold edge of the highest cube made, or -1 before the first merge.</summary>
    public int HighlightedTile { get; private set; } = -1;

    // The row starts as 2 4 8 16 and ends in the highest cube once the player passes 16. The highest cube
    // made has the gold edge; a player who never merged (the stored highest is the spawned 2) has none.
    private void ShowHighestCube(int highestType)
    {
        var contrast = _contrast is { IsHighContrast: true };
        if (highestType == _shownHighestType && contrast == _shownContrast)
        {
            return;
        }

        _shownHighestType = highestType;
        _shownContrast = contrast;
        var materials = CubePalette.For(contrast);
        var first = Math.Max(highestType, _tiles.Length - 1) - (_tiles.Length - 1);
        for (var i = 0; i < _tiles.Length && i < _tileNumbers.Length; i++)
        {
            var material = CubePalette.Of(materials, first + i);
            _tiles[i].Color = material.Color;
            _tileNumbers[i].Color = material.TextColor;
            _tileNumbers[i].Text = CubeNumbers.Of(first + i);
            _tiles[i].OutlineWidth = first + i == highestType && highestType > 0 ? HIGHLIGHT_WIDTH : 0f;
        }

        HighlightedTile = highestType > 0 ? highestType - first : -1;
    }

    private void OpenOurGames()
    {
        _mainMenu?.ShowOurGamesWindow();
        Click();
    }
}
