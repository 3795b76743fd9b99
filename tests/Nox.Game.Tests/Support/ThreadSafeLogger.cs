using Nox.Game.Core;

namespace Nox.Game.Tests.Support;

/// <summary>A logger that other threads may write to too; keeps every line in the order it arrived, errors marked "error: ".</summary>
public sealed class ThreadSafeLogger : IGameLogger
{
    private readonly List<string> _lines = [];

    /// <summary>Called after each line is kept, on the writer's thread (a test can react to a line).</summary>
    public Action<string>? AfterLine { get; set; }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public void Log(string message) => Add(message);

    public void LogError(string message) => Add("error: " + message);

    public void LogError(object caller, string message) => Add("error: " + message);

    /// <summary>Adds a line of the test's own (a marker between logged lines).</summary>
    public void Mark(string marker) => Add(marker);

    public string Describe() => string.Join("\n", Lines);

    private void Add(string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }

        AfterLine?.Invoke(line);
    }
}
