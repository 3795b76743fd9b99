using System.Globalization;
using System.Text.Json;

namespace Cubefall.Engine;

/// <summary>
/// A preferences store kept in one JSON file. A flush writes a temporary file beside it, flushes that to
/// disk and renames it over the old file, so a crash at any moment leaves either the old or the new
/// content. A file that cannot be read at start is moved aside, never deleted, and the store starts empty.
/// </summary>
public sealed class FilePreferencesStore : PreferencesStore
{
    private const int FORMAT_VERSION = 1;

    private readonly TimeProvider _clock;

    /// <param name="clock">Dates the name of a file set aside; the system clock unless given.</param>
    public FilePreferencesStore(string path, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>Where the last unreadable file was moved, when one was found at start.</summary>
    public string? SetAsidePath { get; private set; }

    public override void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"Preferences could not be written to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        // A leftover temporary file is a flush that never reached its rename: the main file still holds
        // the last complete content. Only when there is no main file at all can the leftover be the newest.
        if (File.Exists(FilePath))
        {
            TryDelete(TempPath);
            LoadOrSetAside(FilePath);
        }
        else if (File.Exists(TempPath))
        {
            LoadOrSetAside(TempPath);
        }
    }

    private void LoadOrSetAside(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            Replace(Parse(bytes));
            return;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            SetAside(path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, e.Message);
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
            ConsoleLog.LogError($"Preferences file {path} could not be read ({reason}) nor moved aside ({e.Message}); starting empty.");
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

    private static List<KeyValuePair<string, PreferenceValue>> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.GetProperty("version").GetInt32() != FORMAT_VERSION)
        {
            throw new FormatException("unknown format version");
        }

        var result = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (var entry in root.GetProperty("values").EnumerateObject())
        {
            var property = entry.Value.EnumerateObject().Single();
            var value = property.Name switch
            {
                "s" => PreferenceValue.Of(property.Value.GetString() ?? throw new FormatException("null text")),
                "i" => PreferenceValue.Of(property.Value.GetInt32()),
                "f" => PreferenceValue.Of(float.Parse(property.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)),
                _ => throw new FormatException($"unknown value kind '{property.Name}'"),
            };
            result.Add(new(entry.Name, value));
        }

        return result;
    }
}
