namespace Cubefall.Desktop.Platform;

/// <summary>
/// The language the system's locale settings ask for, when the game has it: LC_ALL, else LC_MESSAGES,
/// else LANG, the first that is set (as the C library reads them for messages); "de_DE.UTF-8" means
/// "de". A locale in another language ("pt_BR", "C") gives none, and the game stays in English.
/// </summary>
public static class SystemLanguage
{
    public static string? FromEnvironment() => Choose(
        Environment.GetEnvironmentVariable("LC_ALL"),
        Environment.GetEnvironmentVariable("LC_MESSAGES"),
        Environment.GetEnvironmentVariable("LANG"));

    public static string? Choose(string? lcAll, string? lcMessages, string? lang)
    {
        var locale = !string.IsNullOrEmpty(lcAll) ? lcAll : !string.IsNullOrEmpty(lcMessages) ? lcMessages : lang;
        if (string.IsNullOrEmpty(locale))
        {
            return null;
        }

        var end = locale.IndexOfAny(['_', '.', '@', '-']);
        var code = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return SettingsWindow.LANGUAGE_CODES.Contains(code) ? code : null;
    }
}
