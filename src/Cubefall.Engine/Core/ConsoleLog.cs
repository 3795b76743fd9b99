namespace Cubefall.Engine;

/// <summary>Severity of a console line.</summary>
public enum LogLevel
{
    Information,
    Error,
}

/// <summary>One line written to the console log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message, object? Context);

/// <summary>Receives every console line, from any thread.</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The engine's console. Information lines go to <see cref="Console.Out"/>, error lines to
/// <see cref="Console.Error"/>; both writers are looked up at each call so a redirect takes effect at once.
/// Lines may come from any thread (ad SDK threads log too).
/// </summary>
public static class ConsoleLog
{
    private static readonly object _sinkLock = new();
    private static ILogSink[] _sinks = [];

    [ThreadStatic]
    private static List<LogLine>? _capture;

    public static void Log(string message) => Write(new LogLine(LogLevel.Information, message, null));

    public static void LogError(string message) => Write(new LogLine(LogLevel.Error, message, null));

    public static void LogError(string message, object? context) => Write(new LogLine(LogLevel.Error, message, context));

    public static void AddSink(ILogSink sink)
    {
        lock (_sinkLock)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_sinkLock)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>
    /// Collects the lines logged on the calling thread until the returned scope is disposed;
    /// tests use it to read what one piece of code logged while other tests run in parallel.
    /// </summary>
    public static LogCapture Capture()
    {
        var previous = _capture;
        var lines = new List<LogLine>();
        _capture = lines;
        return new LogCapture(lines, previous);
    }

    private static void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Information)
        {
            Console.Out.WriteLine(line.Message);
        }
        else
        {
            Console.Error.WriteLine(line.Context is null ? line.Message : $"{line.Message} (context: {line.Context})");
        }

        _capture?.Add(line);
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            sink.Write(line);
        }
    }

    /// <summary>The lines captured on one thread; disposing it restores the previous capture.</summary>
    public sealed class LogCapture : IDisposable
    {
        private readonly List<LogLine>? _previous;

        internal LogCapture(List<LogLine> lines, List<LogLine>? previous)
        {
            Lines = lines;
            _previous = previous;
        }

        public IReadOnlyList<LogLine> Lines { get; }

        public IEnumerable<string> Messages => Lines.Select(l => l.Message);

        public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

        public void Dispose() => _capture = _previous;
    }
}
