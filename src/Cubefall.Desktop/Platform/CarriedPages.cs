namespace Cubefall.Desktop.Platform;

/// <summary>
/// The pages the game carries in every language: the privacy policy and the terms of use, in
/// <c>policies/</c> beside the executable (a build tree and the release archive alike). The consent
/// card opens them from there as file addresses, so no address a publisher has not set reaches a
/// player; a publisher's own pages replace them with --privacy-policy-url and --terms-of-use-url.
/// </summary>
public static class CarriedPages
{
    public const string PRIVACY_POLICY = "privacy_policy";

    public const string TERMS_OF_USE = "terms_of_use";

    /// <summary>The pages' folder beside the executable.</summary>
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "policies");

    /// <summary>
    /// The file address of <paramref name="page"/> in <paramref name="language"/>, else in English; null
    /// when the game carries neither.
    /// </summary>
    public static string? Url(string page, string language)
    {
        foreach (var code in new[] { language, "en" })
        {
            var path = Path.Combine(Folder, page, code + ".html");
            if (File.Exists(path))
            {
                return new Uri(path).AbsoluteUri;
            }
        }

        return null;
    }
}
