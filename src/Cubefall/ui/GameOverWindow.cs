using System.Globalization;
using Cubefall.Engine;

/// <summary>The end of a match: its score, the leaderboard, and OK back to the main menu.</summary>
public class GameOverWindow : BaseWindow
{
    private MainMenu? _mainMenu;
    private UIButton? _missClickBackground;
    private UIButton? _ratingButton;
    private UIButton? _okButton;
    private UIText? _ratingText;

    /// <summary>Scene setting, before the window wakes.</summary>
    public void Setup(MainMenu mainMenu, UIButton missClickBackground, UIButton ratingButton, UIButton okButton, UIText ratingText)
    {
        _mainMenu = mainMenu;
        _missClickBackground = missClickBackground;
        _ratingButton = ratingButton;
        _okButton = okButton;
        _ratingText = ratingText;
    }

    /// <summary>Shows the match's score.</summary>
    public void SetRating(int rating)
    {
        if (_ratingText is not null)
        {
            _ratingText.Text = rating.ToString(CultureInfo.InvariantCulture);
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
    }

    private void OpenLeaderBoards() => _mainMenu?.OpenLeaderBoards();
}
