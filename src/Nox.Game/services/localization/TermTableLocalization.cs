using Cubefall.Engine;

namespace Nox.Game.Localizing;

/// <summary>
/// The localisation service over the localisation package's term tables; the one the game's scene uses.
/// <para>
/// Texts are returned in logical order with no right-to-left fixing and no parameter substitution: the
/// desktop text layer shapes every label with HarfBuzz, which joins Arabic letters and lays right-to-left
/// runs out without a line-length limit, keeping digits in reading order. The current language is the
/// only one looked up (no override language).
/// </para>
/// </summary>
public class TermTableLocalization : Localization
{
    private LocalizationPackage? _package;

    /// <summary>The package this service reads and switches; the settings window reads its current code.</summary>
    public LocalizationPackage? Package => _package;

    /// <summary>Scene setting: the package with the game's term tables.</summary>
    public void SetPackage(LocalizationPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        _package = package;
    }

    /// <summary>The translation of <paramref name="key"/> in the current language; "???" when it is missing or empty.</summary>
    public override string LocalizeText(string key)
    {
        if (_package is not null && key is not null && _package.TryGetTranslation(key, out var text) && text.Length > 0)
        {
            return text;
        }

        return MISSING_TEXT;
    }

    /// <summary>Sets the package's current language; a code the tables do not know is passed on all the same.</summary>
    protected override void SelectLanguageCode(string languageCode)
    {
        if (_package is null)
        {
            ConsoleLog.LogError($"[{GetType().Name}]. Language '{languageCode}' cannot be selected: no term tables are set", this);
            return;
        }

        _package.CurrentLanguageCode = languageCode ?? "";
    }
}
