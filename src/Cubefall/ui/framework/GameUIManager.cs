using Nox.Game.UI;

/// <summary>The game's UI manager: simple messages appear as a toast for 1.5 seconds, messages about the saved game for 6.</summary>
public class GameUIManager : UIManager
{
    /// <summary>Seconds a simple message stays on screen.</summary>
    public const float MESSAGE_TIME = 1.5f;

    /// <summary>Seconds a message about the player's saved game stays on screen (two lines to read).</summary>
    public const float IMPORTANT_MESSAGE_TIME = 6f;

    public override void ShowSimpleMessage(string message) => Toast.instance?.ShowMessage(message, MESSAGE_TIME);

    public override void ShowImportantMessage(string message) => Toast.instance?.ShowMessage(message, IMPORTANT_MESSAGE_TIME);
}
