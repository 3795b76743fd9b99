namespace Cubefall.Engine;

/// <summary>
/// Which phone platform the build plays: every platform test in the game and the framework answers from
/// it. <see cref="Other"/> selects the dummy services and the empty answers.
/// </summary>
public enum PlatformKind
{
    Android,
    Ios,
    Other,
}

public static class PlatformKinds
{
    /// <summary>The setting's words: "android", "ios", "other".</summary>
    public static IReadOnlyList<string> Names { get; } = ["android", "ios", "other"];

    public static bool TryParse(string? text, out PlatformKind kind)
    {
        switch (text)
        {
            case "android":
                kind = PlatformKind.Android;
                return true;
            case "ios":
                kind = PlatformKind.Ios;
                return true;
            case "other":
                kind = PlatformKind.Other;
                return true;
            default:
                kind = PlatformKind.Android;
                return false;
        }
    }
}
