using Cubefall.Engine;

namespace Nox.Game.Core;

/// <summary>Writes the framework's log lines to the engine console; safe to call from any thread.</summary>
public class ConsoleLogger : IGameLogger
{
    public virtual void Log(string message) => ConsoleLog.Log(message);

    public virtual void LogError(string message) => ConsoleLog.LogError(message);

    public virtual void LogError(object caller, string message) => ConsoleLog.LogError(message, caller);
}
