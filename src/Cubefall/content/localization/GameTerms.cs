using Cubefall.Engine;

/// <summary>
/// The game's term table, embedded in the game's assembly (content/localization/terms.txt), and the
/// localisation package built over it.
/// </summary>
public static class GameTerms
{
    /// <summary>The language the game starts in until the player's stored choice is applied.</summary>
    public const string DEFAULT_LANGUAGE_CODE = "en";

    private const string RESOURCE_NAME = "Cubefall.content.localization.terms.txt";

    /// <summary>
    /// Reads the embedded table. A missing or malformed resource is a build fault and throws (a test
    /// loads the table on every build).
    /// </summary>
    public static TermTable Load()
    {
        using var stream = typeof(GameTerms).Assembly.GetManifestResourceStream(RESOURCE_NAME)
            ?? throw new InvalidOperationException($"The term table resource '{RESOURCE_NAME}' is missing from the game assembly.");
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return TermTable.Parse(reader.ReadToEnd());
    }

    /// <summary>A package over the game's table, starting in <see cref="DEFAULT_LANGUAGE_CODE"/>.</summary>
    public static LocalizationPackage CreatePackage() => new(DEFAULT_LANGUAGE_CODE, Load());
}
