using Cubefall.Engine;

/// <summary>
/// The game's menu and windows. So far it holds only the singleton and the call the board makes at game
/// over; the screens and windows come with the user-interface issue, and until then nothing is shown.
/// </summary>
public class MainMenu : Component
{
    public static MainMenu? Instance { get; private set; }

    /// <summary>Shows the main menu screen.</summary>
    public virtual void ShowMainMenuScreen()
    {
    }

    /// <summary>Shows the game screen and lets the match go on.</summary>
    public virtual void ContinueGame()
    {
    }

    /// <summary>Shows the rate-the-game window.</summary>
    public virtual void ShowRateGameWindow()
    {
    }

    /// <summary>Shows the game-over window.</summary>
    public virtual void ShowGameOverWindow()
    {
    }

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
