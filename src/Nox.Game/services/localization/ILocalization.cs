namespace Nox.Game.Localizing;

/// <summary>Turns term keys into texts of the current language; the UI manager's messages use it.</summary>
public interface ILocalization
{
    /// <summary>The keys of the framework-wide messages.</summary>
    LocalizationPredefineKey PredefineKey { get; }

    /// <summary>The text of <paramref name="key"/> in the current language, "???" when it has none.</summary>
    string LocalizeText(string key);
}
