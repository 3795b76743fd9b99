using Nox.Game.Core;

namespace Nox.Game.Tests.Support;

/// <summary>A logger that keeps every line with its level, for tests that check what was logged.</summary>
public sealed class RecordingLogger : IGameLogger
{
    public List<(bool IsError, string Message)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.IsError).Select(l => l.Message);

    public IEnumerable<string> Infos => Lines.Where(l => !l.IsError).Select(l => l.Message);

    public void Log(string message) => Lines.Add((false, message));

    public void LogError(string message) => Lines.Add((true, message));

    public void LogError(object caller, string message) => Lines.Add((true, message));

    public string Describe() => Lines.Count == 0
        ? "(nothing logged)"
        : string.Join("\n", Lines.Select(l => (l.IsError ? "error: " : "info: ") + l.Message));
}
