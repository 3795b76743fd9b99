namespace Nox.Game.RemoteConfigurations;

/// <summary>Whether a build downloads its remote table, and the suffix that names the table on the server.</summary>
public sealed record PlatformData(PlatformType PlatformType, bool IsAvailable, string Suffix);
