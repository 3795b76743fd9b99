using Nox.Game.UI;

/// <summary>The game's UI manager: simple messages appear as a toast for 1.5 seconds.</summary>
public class GameUIManager : UIManager
{
    /// <summary>Seconds a simple message stays on screen.</summary>
    public const float MESSAGE_TIME = 1.5f;

    public override void ShowSimpleMessage(string message) => Toast.instance?.ShowMessage(message, MESSAGE_TIME);
}
