namespace Cubefall.Engine;

/// <summary>
/// The host's storage seam: the one way the framework and the game reach files and folders
/// (<see cref="PlatformHost.Files"/>). The preferences store and the platform's own services keep their
/// files themselves; everything above the host asks here, and the build refuses file access anywhere
/// else in the framework and the game. Operations throw the system's I/O exceptions; callers catch
/// them at their boundary.
/// </summary>
public class HostFiles
{
    public virtual bool FileExists(string path) => File.Exists(path);

    /// <summary>Whether a file or a folder lies at <paramref name="path"/>.</summary>
    public virtual bool Exists(string path) => Path.Exists(path);

    public virtual bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>The files in <paramref name="folder"/> whose names match <paramref name="pattern"/> (none when there is no such folder).</summary>
    public virtual IReadOnlyList<string> ListFiles(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];

    /// <summary>Creates the folder with every missing parent.</summary>
    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Removes the folder and all it holds.</summary>
    public virtual void DeleteDirectory(string path) => Directory.Delete(path, recursive: true);

    /// <summary>Deletes the file; nothing happens when there is none.</summary>
    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>
    /// The file's bytes, or null when it holds more than <paramref name="maxBytes"/> (nothing of it is read then).
    /// </summary>
    public virtual byte[]? ReadBytes(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/> and renames it over
    /// the old file, so a crash never leaves half a file under its name; the temporary file goes on failure.
    /// </summary>
    public virtual void WriteBytesReplacing(string path, byte[] bytes)
    {
        var temporary = path + ".part";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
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
            // A stray temporary file is replaced by the next write.
        }
    }
}
