using Nox.Game.Core;
using Nox.Game.Localizing;

namespace Nox.Game.UI;

/// <summary>The UI layer as the composition root and the services see it.</summary>
public interface IUIManager
{
    void Init(IGameLogger logger, ILocalization localization);

    /// <summary>Shows a short text message to the player.</summary>
    void ShowSimpleMessage(string message);

    void ShowNoInternetAvailable();
}
