using System.Globalization;
using Cubefall.Engine;

/// <summary>
/// The end of a match: its score, the best score with a "new best" badge when the match beat it, the
/// highest cube of the match, the leaderboard, play again (a new match at once) and OK back to the main
/// menu.
/// </summary>
public class GameOverWindow : BaseWindow
{
    private UIButton? _watchReplayButton;
    private MainMenu? _mainMenu;
    private ContrastTheme? _contrast;
    private UIButton? _missClickBackground;
    private UIButton? _ratingButton;
    private UIButton? _okButton;
    private UIText? _ratingText;
    private UIButton? _playAgainButton;
    private UIText? _bestText;
    private SceneObject? _newBestBadge;
    private UIImage? _highestTile;
    private UIText? _highestText;

    /// <summary>Scene setting, before the window wakes.</summary>
    public void Setup(MainMenu mainMenu, UIButton missClickBackground, UIButton ratingButton, UIButton okButton, UIText ratingText)
    {
        _mainMenu = mainMenu;
        _missClickBackground = missClickBackground;
        _ratingButton = ratingButton;
        _okButton = okButton;
        _ratingText = ratingText;
    }

    /// <summary>Scene setting: the summary's widgets and the play-again button.</summary>
    public void SetupSummary(UIButton playAgainButton, UIText bestText, SceneObject newBestBadge, UIImage highestTile, UIText highestText)
    {
        _playAgainButton = playAgainButton;
        _bestText = bestText;
        _newBestBadge = newBestBadge;
        _highestTile = highestTile;
        _highestText = highestText;
    }

    /// <summary>Scene setting: the button that opens the match's replay.</summary>
    public void SetupReplay(UIButton watchReplayButton) => _watchReplayButton = watchReplayButton;

    /// <summary>Scene wiring: the theme the highest cube's tile is drawn in.</summary>
    public void SetContrastTheme(ContrastTheme contrast) => _contrast = contrast;

    public void SetRating(int rating)
    {
        if (_ratingText is not null)
        {
            _ratingText.Text = rating.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the best score, whether the match beat it, and the match's highest cube in its colours.</summary>
    public void ShowSummary(MatchSummary summary)
    {
        if (_bestText is not null)
        {
            _bestText.Text = summary.BestScore.ToString(CultureInfo.InvariantCulture);
        }

        _newBestBadge?.SetActive(summary.IsNewBest);
        var material = CubePalette.Of(CubePalette.For(_contrast is { IsHighContrast: true }), summary.HighestCubeType);
        if (_highestTile is not null)
        {
            _highestTile.Color = material.Color;
        }

        if (_highestText is not null)
        {
            _highestText.Color = material.TextColor;
            _highestText.Text = CubeNumbers.Of(summary.HighestCubeType);
        }
    }

    /// <summary>Closes as every window does, then shows the main menu, also when the window was already closing.</summary>
    public override void Close()
    {
        base.Close();
        _mainMenu?.ShowMainMenuScreen();
    }

    protected override void Awake()
    {
        _missClickBackground?.OnClick.AddListener(Close);
        _okButton?.OnClick.AddListener(Close);
        _ratingButton?.OnClick.AddListener(OpenLeaderBoards);
        _playAgainButton?.OnClick.AddListener(PlayAgain);
        _watchReplayButton?.OnClick.AddListener(WatchReplay);
    }

    // The replay opens over the card; closing it comes back to the card.
    private void WatchReplay() => _mainMenu?.ShowLastMatchReplay();

    private void OpenLeaderBoards() => _mainMenu?.OpenLeaderBoards();

    // Straight into a new match: the window closes without passing through the main menu.
    private void PlayAgain()
    {
        if (!isShowing)
        {
            return;
        }

        base.Close();
        Required.Of(GameManager.Instance, nameof(GameOverWindow))?.RestartGame();
    }
}
