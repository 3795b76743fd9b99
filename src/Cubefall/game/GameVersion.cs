using System.Reflection;

/// <summary>
/// The game's version number. It is kept in the repository's VERSION file, which the build stamps into
/// every assembly; the settings window shows it, the executable prints it for --version, and the
/// release archive is named after it.
/// </summary>
public static class GameVersion
{
    /// <summary>The version, such as "0.1.0".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
