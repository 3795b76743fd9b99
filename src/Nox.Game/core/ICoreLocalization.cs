namespace Nox.Game.Core;

/// <summary>The one message the framework core needs in the player's language.</summary>
public interface ICoreLocalization
{
    /// <summary>The localised "no internet" message.</summary>
    string NoInternetAvailableMessage();
}
