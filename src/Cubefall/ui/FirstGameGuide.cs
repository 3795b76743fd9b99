using Cubefall.Engine;

/// <summary>
/// Opens the how-to-play when the game screen first shows for a player who has not seen it yet. A run
/// that plays by itself (the built-in player, a test) switches this off.
/// </summary>
public sealed class FirstGameGuide : Component
{
    private MainMenu? _mainMenu;

    /// <summary>Whether the how-to-play opens on its own before the first game (a setting of the run, not stored).</summary>
    public bool IsAutomatic { get; set; } = true;

    /// <summary>Scene setting: the hub that opens the window.</summary>
    public void Setup(MainMenu mainMenu) => _mainMenu = mainMenu;

    protected override void OnEnable()
    {
        if (IsAutomatic && !HowToPlayWindow.IsSeenIn(Scene.Host.Store) && _mainMenu?.HowToPlayWindow is { IsShowing: false })
        {
            _mainMenu.ShowHowToPlayWindow();
        }
    }
}
