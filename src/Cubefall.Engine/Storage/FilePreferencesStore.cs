using System.Globalization;
using System.Text.Json;

namespace Cubefall.Engine;

/// <summary>
/// A preferences store kept in one JSON file. A flush writes a temporary file beside it, flushes that to
/// disk and renames it over the old file, so a crash at any moment leaves either the old or the new
/// content. A file that cannot be understood at start is moved aside, never deleted, and the store starts
/// empty; a file that the game may not read is left where it is and the store refuses to open.
/// </summary>
public sealed class FilePreferencesStore : PreferencesStore
{
    private const int FORMAT_VERSION = 1;

    private static readonly byte[] _byteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly TimeProvider _clock;

    private readonly object _gate = new();
    private bool _isWritable = true;
    private byte[]? _pending;
    private Action<string?>? _pendingDone;
    private long _requested;
    private long _written;
    private Thread? _writer;

    /// <param name="clock">Dates the name of a file set aside; the system clock unless given.</param>
    /// <exception cref="PreferencesAccessException">The file exists but may not be read (permissions, an I/O error).</exception>
    public FilePreferencesStore(string path, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        FilePath = Path.GetFullPath(path);
        Load();
        if (_isWritable && !CanCreateTemporaryFile())
        {
            _isWritable = false;
            ConsoleLog.LogError($"The folder of {FilePath} is read-only: saving is off for this run.");
        }
    }

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>False when the folder is read-only, or an unreadable file could not be moved out of the way.</summary>
    public override bool IsWritable => _isWritable;

    /// <summary>
    /// With this on, a flush takes a snapshot of the values on the caller's thread and hands it to one
    /// writer thread of the store's own, which does the temporary file, the flush to disk and the rename;
    /// the game's frame never waits for the disk. Snapshots are written in the order they were taken, and
    /// one that a newer snapshot overtook before its turn is skipped. Set it before the first flush.
    /// </summary>
    public bool WritesInBackground { get; init; }

    public override void Save() => Save(static _ => { });

    public override void Save(Action<string?> whenWritten)
    {
        if (!_isWritable)
        {
            SaveFailure = $"{FilePath} is not written: its folder is read-only.";
            whenWritten(SaveFailure);
            return;
        }

        var content = Snapshot();
        if (!WritesInBackground)
        {
            whenWritten(WriteToDisk(content));
            return;
        }

        lock (_gate)
        {
            _pending = content;
            _pendingDone = whenWritten;
            _requested++;
            if (_writer is null)
            {
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Preferences writer" };
                _writer.Start();
            }

            Monitor.PulseAll(_gate);
        }
    }

    public override void WaitForWrites()
    {
        lock (_gate)
        {
            var target = _requested;
            while (_written < target)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    private byte[] Snapshot()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            Write(writer);
        }

        return buffer.WrittenSpan.ToArray();
    }

    // The writer thread: takes the newest snapshot, writes it, tells its caller, and waits for the next.
    private void WriteLoop()
    {
        while (true)
        {
            byte[] content;
            Action<string?> done;
            long number;
            lock (_gate)
            {
                while (_pending is null)
                {
                    Monitor.Wait(_gate);
                }

                content = _pending;
                done = _pendingDone!;
                number = _requested;
                _pending = null;
                _pendingDone = null;
            }

            var failure = WriteToDisk(content);
            try
            {
                done(failure);
            }
            catch (Exception e)
            {
                ConsoleLog.LogError($"A preferences write's follow-up failed: {e.Message}");
            }

            lock (_gate)
            {
                _written = number;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Temporary file, flush to disk, rename; the reason when it failed, else null.</summary>
    private string? WriteToDisk(byte[] content)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
            SaveFailure = null;
            return null;
        }
        catch (Exception e)
        {
            // A torn temporary file must not wait for a later start to make sense of it.
            TryDelete(TempPath);
            var failure = $"Preferences could not be written to {FilePath}: {e.Message}";
            SaveFailure = failure;
            ConsoleLog.LogError(failure);
            return failure;
        }
    }

    private void Load()
    {
        // A leftover temporary file is a flush that never reached its rename: the main file still holds
        // the last complete content. Only when there is no main file at all can the leftover be the newest,
        // and then only when it is complete; a torn one is our own debris, not the player's data.
        if (File.Exists(FilePath))
        {
            TryDelete(TempPath);
            LoadOrSetAside(FilePath);
        }
        else if (File.Exists(TempPath))
        {
            var bytes = ReadAll(TempPath);
            if (TryParse(bytes, out var values, out var reason))
            {
                Replace(values);
                TryAdopt(TempPath);
            }
            else
            {
                ConsoleLog.Log($"Left over {TempPath} is an unfinished flush ({reason}); removed.");
                TryDelete(TempPath);
            }
        }
    }

    private void LoadOrSetAside(string path)
    {
        var bytes = ReadAll(path);
        if (TryParse(bytes, out var values, out var reason))
        {
            Replace(values);
        }
        else
        {
            SetAside(path, reason);
        }
    }

    private static byte[] ReadAll(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesAccessException(
                $"The saved settings and game in {path} cannot be read ({e.Message}). They are left as they are; "
                + "give the game read and write access to the file, or start it with another --data-dir.",
                e);
        }
    }

    private void SetAside(string path, string reason)
    {
        var stamp = _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.unreadable-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.unreadable-{stamp}-{n}";
        }

        try
        {
            File.Move(path, aside);
            SetAsidePath = aside;
            ConsoleLog.LogError($"Preferences file {path} could not be read ({reason}); kept as {aside}, starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It stays where it is, so nothing may be written over it in this run.
            _isWritable = false;
            ConsoleLog.LogError($"Preferences file {path} could not be read ({reason}) nor moved aside ({e.Message}); starting empty, saving is off.");
        }
    }

    /// <summary>Makes a complete leftover the main file, so that the next flush's temporary file cannot truncate it.</summary>
    private void TryAdopt(string path)
    {
        try
        {
            File.Move(path, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"Leftover preferences file {path} could not be renamed to {FilePath}: {e.Message}");
        }
    }

    private bool CanCreateTemporaryFile()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var probe = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"Leftover preferences file {path} could not be removed: {e.Message}");
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", FORMAT_VERSION);
        writer.WriteStartObject("values");
        foreach (var (key, value) in Values)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Text:
                    writer.WriteString("s", value.Text);
                    break;
                case PreferenceKind.Integer:
                    writer.WriteNumber("i", value.Integer);
                    break;
                default:
                    // Round-trip text keeps every float bit-exact, infinities and NaN included.
                    writer.WriteString("f", value.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads the file's content. Anything that is not exactly the store's format (another JSON shape, a
    /// value of the wrong kind, a broken text) is unreadable; a leading UTF-8 byte-order mark is allowed.
    /// </summary>
    private static bool TryParse(byte[] bytes, out List<KeyValuePair<string, PreferenceValue>> values, out string reason)
    {
        values = [];
        reason = "";
        try
        {
            var content = bytes.AsMemory();
            if (content.Span.StartsWith(_byteOrderMark))
            {
                content = content[_byteOrderMark.Length..];
            }

            using var document = JsonDocument.Parse(content);
            values = ReadValues(document.RootElement);
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
        }
        catch (FormatException e)
        {
            reason = e.Message;
        }

        return false;
    }

    private static List<KeyValuePair<string, PreferenceValue>> ReadValues(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("version", out var version)
            || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var number))
        {
            throw new FormatException("no format version");
        }

        if (number != FORMAT_VERSION)
        {
            throw new FormatException("unknown format version");
        }

        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("no values");
        }

        var result = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (var entry in entries.EnumerateObject())
        {
            result.Add(new(entry.Name, ReadValue(entry.Name, entry.Value)));
        }

        return result;
    }

    private static PreferenceValue ReadValue(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"'{key}' is not a value");
        }

        JsonProperty? only = null;
        foreach (var property in element.EnumerateObject())
        {
            if (only is not null)
            {
                throw new FormatException($"'{key}' holds more than one value");
            }

            only = property;
        }

        if (only is not { } kind)
        {
            throw new FormatException($"'{key}' holds no value");
        }

        var value = kind.Value;
        return kind.Name switch
        {
            "s" when value.ValueKind == JsonValueKind.String => PreferenceValue.Of(value.GetString()!),
            "i" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var integer) => PreferenceValue.Of(integer),
            "f" when value.ValueKind == JsonValueKind.String
                && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var real) => PreferenceValue.Of(real),
            "s" or "i" or "f" => throw new FormatException($"'{key}' holds a malformed '{kind.Name}' value"),
            _ => throw new FormatException($"'{key}' holds an unknown value kind '{kind.Name}'"),
        };
    }
}

/// <summary>The store's file exists but may not be read; it is not corrupt, and it stays where it is.</summary>
public sealed class PreferencesAccessException(string message, Exception inner) : Exception(message, inner);
