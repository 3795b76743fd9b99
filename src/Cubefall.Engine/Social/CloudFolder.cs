using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubefall.Engine;

/// <summary>
/// The folder that stands for the player's cloud account: JSON files that several installations (several
/// processes, or several hosts of one process) read and write. Every read-modify-write holds one exclusive
/// lock on the folder's lock file, and every write goes to a temporary file that is flushed and renamed
/// over the old one, so no reader ever sees a torn file and no two writers interleave.
/// </summary>
public sealed class CloudFolder
{
    private const string LOCK_FILE = ".lock";

    /// <summary>How long a lock is waited for before the operation gives up (a stuck peer).</summary>
    public static readonly TimeSpan LOCK_TIMEOUT = TimeSpan.FromSeconds(5);

    public CloudFolder(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }

    /// <summary>Whether <paramref name="name"/> may be used as a file name here: letters, digits, '_', '-', '.', no leading dot.</summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 100 && name[0] != '.'
        && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.');

    /// <summary>Runs <paramref name="action"/> while holding the folder's lock. Throws <see cref="IOException"/> when the lock is not had in time.</summary>
    public T Locked<T>(Func<T> action)
    {
        Directory.CreateDirectory(Path);
        using var lockFile = AcquireLock();
        return action();
    }

    /// <summary>The JSON object in <paramref name="relativePath"/>, or null when there is none or it is unreadable.</summary>
    public JsonObject? Read(string relativePath)
    {
        var file = Full(relativePath);
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(File.ReadAllBytes(file)) as JsonObject;
        }
        catch (JsonException e)
        {
            ConsoleLog.LogError($"[GameServices] The cloud file {file} is unreadable and is ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="relativePath"/> at once (temporary file, flush,
    /// rename). A failure throws <see cref="CloudWriteException"/>, whose message names the file and the
    /// step that failed (a full disk says which write it stopped).
    /// </summary>
    public void Write(string relativePath, JsonObject content)
    {
        var file = Full(relativePath);
        var temp = file + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        var step = "making the folder of";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            step = "writing the temporary file " + temp + " for";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    content.WriteTo(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            step = "renaming the temporary file " + temp + " over";
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CloudWriteException("Failed " + step + " " + file + ": " + e.Message, e);
        }
        finally
        {
            TryDeleteTemporary(temp);
        }
    }

    private static void TryDeleteTemporary(string temp)
    {
        try
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: readers never open it.
        }
    }

    public void Delete(string relativePath)
    {
        var file = Full(relativePath);
        if (File.Exists(file))
        {
            File.Delete(file);
        }
    }

    public string Full(string relativePath) => System.IO.Path.Combine(Path, relativePath);

    private FileStream AcquireLock()
    {
        var path = Full(LOCK_FILE);
        var deadline = Environment.TickCount64 + (long)LOCK_TIMEOUT.TotalMilliseconds;
        while (true)
        {
            try
            {
                // An exclusive open is an advisory lock on the file: another process (or another open in
                // this one) is refused until it is closed.
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (Environment.TickCount64 < deadline)
            {
                Thread.Sleep(2);
            }
        }
    }
}

/// <summary>A write to the cloud folder failed; the message names the file and the step.</summary>
public sealed class CloudWriteException(string message, Exception inner) : IOException(message, inner);
