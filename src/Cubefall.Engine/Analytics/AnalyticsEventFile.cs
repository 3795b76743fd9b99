using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cubefall.Engine;

/// <summary>
/// The analytics stand-ins' record: one JSON line per event — time, backend, name, parameters —
/// appended to a file of its own in the data folder's "analytics" folder (made when first needed).
/// A line is written whole or not at all as far as one append can promise; a failed append is
/// reported to the caller and logged once. A file grown past its limit (<see cref="MAX_BYTES"/> unless
/// given) becomes the ".old" file, replacing the one before, so a long-played game keeps a small record.
/// </summary>
public sealed class AnalyticsEventFile
{
    // The file is read by people and tools, never put into a web page: keep the text as it is.
    private static readonly JsonWriterOptions _options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private bool _failureLogged;

    private readonly long _maxBytes;

    public AnalyticsEventFile(string path, string backend, TimeProvider clock, long maxBytes = MAX_BYTES)
    {
        _maxBytes = maxBytes;
        Path = path;
        Backend = backend;
        _clock = clock;
    }

    /// <summary>The size at which the file is set aside and a new one begun.</summary>
    public const long MAX_BYTES = 1 << 20;

    /// <summary>The folder inside the data folder that holds the event files.</summary>
    public const string FOLDER = "analytics";

    /// <summary>Where the event file <paramref name="fileName"/> lives in <paramref name="dataFolder"/>.</summary>
    public static string PathIn(string dataFolder, string fileName) => System.IO.Path.Combine(dataFolder, FOLDER, fileName);

    public string Path { get; }

    public string Backend { get; }

    /// <summary>Appends one event; false when the file could not be written.</summary>
    public bool Append(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        var line = Format(name, parameters);
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read))
                {
                    stream.Write(line);
                    if (stream.Length < _maxBytes)
                    {
                        return true;
                    }
                }

                File.Move(Path, Path + ".old", overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failureLogged)
                {
                    _failureLogged = true;
                    ConsoleLog.LogError($"Analytics events could not be written to {Path}: {e.Message}");
                }

                return false;
            }
        }
    }

    /// <summary>The events written so far, one JSON text each (for tests and tools).</summary>
    public IReadOnlyList<string> ReadLines()
    {
        lock (_gate)
        {
            return File.Exists(Path) ? File.ReadAllLines(Path) : [];
        }
    }

    private byte[] Format(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, _options))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("backend", Backend);
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case null:
                        json.WriteNull(key);
                        break;
                    case bool b:
                        json.WriteBoolean(key, b);
                        break;
                    default:
                        json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
