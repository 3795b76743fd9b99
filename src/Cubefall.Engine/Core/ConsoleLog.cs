namespace Cubefall.Engine;

/// <summary>Severity of a console line.</summary>
public enum LogLevel
{
    /// <summary>What the game is doing: kept in the log, on the terminal only when asked for.</summary>
    Information,

    Error,

    /// <summary>Something a player should know (no sound device, a window made smaller); always on the terminal.</summary>
    Warning,

    /// <summary>What the command line asked to be told (a version, a run's summary): always on standard output.</summary>
    Notice,
}

/// <summary>One line written to the console log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message, object? Context);

/// <summary>Receives every console line, from any thread.</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The engine's console. Information lines go to <see cref="Console.Out"/> while
/// <see cref="TerminalShowsInformation"/> holds, notices always; warnings and errors go to
/// <see cref="Console.Error"/>. Both writers are looked up at each call so a redirect takes effect at
/// once. Every line reaches the sinks (the log file) whatever the terminal shows. Lines may come from
/// any thread (ad SDK threads log too).
/// </summary>
public static class ConsoleLog
{
    private static readonly object _sinkLock = new();
    private static ILogSink[] _sinks = [];

    [ThreadStatic]
    private static List<LogLine>? _capture;

    /// <summary>
    /// Whether information lines are written to the terminal as well as to the sinks. On by default (tests
    /// and tools see everything); the desktop game turns it off unless the player asks for --verbose.
    /// </summary>
    public static bool TerminalShowsInformation { get; set; } = true;

    public static void Log(string message) => Write(new LogLine(LogLevel.Information, message, null));

    public static void LogWarning(string message) => Write(new LogLine(LogLevel.Warning, message, null));

    public static void LogNotice(string message) => Write(new LogLine(LogLevel.Notice, message, null));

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
        switch (line.Level)
        {
            case LogLevel.Information:
                if (TerminalShowsInformation)
                {
                    Console.Out.WriteLine(line.Message);
                }

                break;
            case LogLevel.Notice:
                Console.Out.WriteLine(line.Message);
                break;
            default:
                Console.Error.WriteLine(line.Context is null ? line.Message : $"{line.Message} (context: {line.Context})");
                break;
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
