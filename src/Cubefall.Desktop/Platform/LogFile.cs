using System.Globalization;
using System.Text;
using Cubefall.Engine;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// The game's log on disk: every console line, with its UTC time and level, appended to
/// <c>logs/cubefall.log</c> in the data folder. At about <see cref="MAX_BYTES"/> the file is set aside as
/// <c>cubefall.log.1</c> (the older one moves to <c>.2</c>), so three files at most are kept. Lines
/// come from any thread; they are buffered and reach the disk each second, at once for warnings and
/// errors, and when the log is closed. A log that cannot be written says so once and stops logging;
/// the game goes on.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const long MAX_BYTES = 1024 * 1024;

    /// <summary>Files kept: the current one and two set aside.</summary>
    public const int KEPT_FILES = 3;

    public const string FOLDER = "logs";

    public const string FILE_NAME = "cubefall.log";

    private readonly object _lock = new();
    private readonly TimeProvider _clock;
    private readonly char[] _time = new char[32];
    private readonly Timer _flusher;
    private StreamWriter? _writer;
    private long _length;

    private LogFile(string path, TimeProvider clock)
    {
        Path = path;
        _clock = clock;
        _writer = OpenWriter();
        _flusher = new Timer(_ => Flush(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>The file written now.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens (or continues) <paramref name="fileName"/> in <paramref name="dataFolder"/>'s log folder and adds
    /// it to the console's sinks; null, after one warning, when the folder cannot be written.
    /// </summary>
    public static LogFile? Start(string dataFolder, TimeProvider clock, string fileName = FILE_NAME)
    {
        var log = Open(dataFolder, clock, fileName);
        if (log is not null)
        {
            ConsoleLog.AddSink(log);
        }

        return log;
    }

    /// <summary>The same file without taking the console's lines: only what is written to it goes in (tests that look at the file's lines).</summary>
    internal static LogFile? Open(string dataFolder, TimeProvider clock, string fileName = FILE_NAME)
    {
        var path = System.IO.Path.Combine(dataFolder, FOLDER, fileName);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            return new LogFile(path, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogWarning($"No log file: {path} cannot be written ({e.Message}).");
            return null;
        }
    }

    public void Write(in LogLine line)
    {
        lock (_lock)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                if (_length >= MAX_BYTES)
                {
                    Rotate();
                }

                _clock.GetUtcNow().TryFormat(_time, out var written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                var level = line.Level switch
                {
                    LogLevel.Error => " ERROR ",
                    LogLevel.Warning => " WARN  ",
                    _ => " INFO  ",
                };
                _writer.Write(_time, 0, written);
                _writer.Write(level);
                _writer.WriteLine(line.Message);
                _length += written + level.Length + Encoding.UTF8.GetByteCount(line.Message) + 1;
                if (line.Level is LogLevel.Error or LogLevel.Warning)
                {
                    _writer.Flush();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Stop(e);
            }
        }
    }

    /// <summary>Writes what is buffered to the disk.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            try
            {
                _writer?.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Stop(e);
            }
        }
    }

    public void Dispose()
    {
        ConsoleLog.RemoveSink(this);
        _flusher.Dispose();
        lock (_lock)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
            }

            _writer = null;
        }
    }

    private StreamWriter OpenWriter()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 64 * 1024);
        _length = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), 16 * 1024);
    }

    // cubefall.log -> .1 -> .2; the oldest goes.
    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        for (var i = KEPT_FILES - 1; i >= 1; i--)
        {
            var from = i == 1 ? Path : $"{Path}.{i - 1}";
            if (File.Exists(from))
            {
                File.Move(from, $"{Path}.{i}", overwrite: true);
            }
        }

        _writer = OpenWriter();
    }

    private void Stop(Exception e)
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }

        _writer = null;

        // Said on the terminal only: the sink is this log, and it is stopped.
        Console.Error.WriteLine($"The log file {Path} can no longer be written ({e.Message}); logging to it stops.");
    }
}
