namespace Nox.Game.Core;

/// <summary>
/// The framework's log. Every class that receives it writes "[" + its own class name + "]. " + message,
/// so a line always tells which manager wrote it.
/// </summary>
public interface IGameLogger
{
    void Log(string message);

    void LogError(string message);

    /// <summary>An error line with the object that wrote it attached as context.</summary>
    void LogError(object caller, string message);
}
