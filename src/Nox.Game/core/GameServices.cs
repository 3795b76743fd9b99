using Nox.Game.Audio;
using Nox.Game.Core;
using Nox.Game.Localizing;
using Nox.Game.UI;

namespace Nox.Game;

/// <summary>
/// The framework managers the scene hands to the composition root. The root only initialises them;
/// a manager left unset is skipped with one logged line, so a scene may leave out what it does not use.
/// </summary>
public sealed class GameServices
{
    public AudioManager? AudioManager { get; init; }

    public Localization? Localization { get; init; }

    /// <summary>Screens, popups and short messages; also the ads' user interface.</summary>
    public UIManager? UIManager { get; init; }

    /// <summary>The remote configuration's table, read for the game's delays.</summary>
    public IRemoteConfiguration? RemoteConfiguration { get; init; }
}
