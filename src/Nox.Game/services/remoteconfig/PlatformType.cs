namespace Nox.Game.RemoteConfigurations;

/// <summary>The builds the game is made for; each has its own remote table.</summary>
public enum PlatformType
{
    Android = 0,
    iOS = 1,

    /// <summary>The Windows store build.</summary>
    WSA = 2,
}
