using System.Diagnostics.CodeAnalysis;

namespace Cubefall.Engine;

/// <summary>
/// The localisation package: the term tables of the game, the current language code and the event that
/// tells text components to refresh when it changes. A lookup searches the tables in order and returns
/// the first text found; it allocates nothing.
/// <para>
/// Texts come back in logical (reading) order in every language. Right-to-left languages need no fixing
/// here: the desktop text layer shapes each label with HarfBuzz, which joins Arabic letters, orders the
/// right-to-left and left-to-right runs (digits keep their reading order) and applies Devanagari
/// conjuncts. <see cref="IsRightToLeft"/> tells that layer the paragraph direction.
/// </para>
/// </summary>
public sealed class LocalizationPackage
{
    private readonly TermTable[] _tables;
    private string _currentLanguageCode;

    /// <param name="defaultLanguageCode">The language the package starts in.</param>
    public LocalizationPackage(string defaultLanguageCode, params IEnumerable<TermTable> tables)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(defaultLanguageCode);
        _tables = [.. tables];
        DefaultLanguageCode = defaultLanguageCode;
        _currentLanguageCode = defaultLanguageCode;
    }

    /// <summary>Raised after <see cref="CurrentLanguageCode"/> changed; not raised when set to the same code.</summary>
    public event Action? LanguageChangedEvent;

    public string DefaultLanguageCode { get; }

    public IReadOnlyList<TermTable> Tables => _tables;

    /// <summary>
    /// The language that lookups use. Any code is accepted, also one that no table knows; lookups then
    /// find nothing until a known code is set.
    /// </summary>
    public string CurrentLanguageCode
    {
        get => _currentLanguageCode;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (string.Equals(_currentLanguageCode, value, StringComparison.Ordinal))
            {
                return;
            }

            _currentLanguageCode = value;
            RaiseLanguageChanged();
        }
    }

    /// <summary>The current language is written right to left.</summary>
    public bool IsRightToLeft => IsRightToLeftLanguage(_currentLanguageCode);

    /// <summary>Whether any table has <paramref name="languageCode"/>.</summary>
    public bool KnowsLanguage(string languageCode)
    {
        foreach (var table in _tables)
        {
            if (table.HasLanguage(languageCode))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The text of <paramref name="term"/> in the current language, as stored (possibly empty).</summary>
    public bool TryGetTranslation(string term, [MaybeNullWhen(false)] out string translation) =>
        TryGetTranslation(term, _currentLanguageCode, out translation);

    /// <summary>The text of <paramref name="term"/> in <paramref name="languageCode"/>, as stored (possibly empty).</summary>
    public bool TryGetTranslation(string term, string languageCode, [MaybeNullWhen(false)] out string translation)
    {
        foreach (var table in _tables)
        {
            if (table.TryGetText(term, languageCode, out translation))
            {
                return true;
            }
        }

        translation = null;
        return false;
    }

    /// <summary>Languages written right to left: Arabic, Hebrew, Persian, Urdu (also with a region, "ar-EG").</summary>
    public static bool IsRightToLeftLanguage(string languageCode)
    {
        var dash = languageCode.IndexOf('-');
        var language = dash < 0 ? languageCode.AsSpan() : languageCode.AsSpan(0, dash);
        return language.Equals("ar", StringComparison.OrdinalIgnoreCase)
            || language.Equals("he", StringComparison.OrdinalIgnoreCase)
            || language.Equals("fa", StringComparison.OrdinalIgnoreCase)
            || language.Equals("ur", StringComparison.OrdinalIgnoreCase);
    }

    // Each listener runs on its own: one failing text component must not leave the others in the old language.
    private void RaiseLanguageChanged()
    {
        var handlers = LanguageChangedEvent;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                ConsoleLog.LogError($"Language change listener failed: {e}");
            }
        }
    }
}
