using System.Text;
using Cubefall.Engine;

namespace Nox.Game.OurGames;

/// <summary>What reading a cached file gave.</summary>
public enum CacheRead
{
    Read,
    Failed,

    /// <summary>The file is larger than the reader's limit: treated as broken, never loaded.</summary>
    TooLarge,
}

/// <summary>
/// The cross-promotion cache folder (the data folder + "/OurGames/") and the only place where the
/// cross-promotion reaches files. Every path it touches lies inside its folder: a name from the catalog
/// that is absolute, names a drive or climbs out with ".." is refused before anything is read or
/// written. Writes go to a temporary file first and replace the old file by a rename, so a crash never
/// leaves half a picture under its name. Nothing here throws: failures come back with their message.
/// The files themselves are reached through the host's storage seam.
/// </summary>
public sealed class OurGamesCache
{
    private readonly string _folderWithSeparator;
    private readonly HostFiles _files;

    public OurGamesCache(string dataFolder, HostFiles files)
    {
        _files = files;
        Folder = Path.GetFullPath(Path.Combine(dataFolder, OurGamesManager.FOLDER_NAME));
        _folderWithSeparator = Path.EndsInDirectorySeparator(Folder) ? Folder : Folder + Path.DirectorySeparatorChar;
    }

    /// <summary>The cache folder (absolute, without a trailing separator).</summary>
    public string Folder { get; }

    /// <summary>
    /// The local path of <paramref name="relativePath"/>, a file name or a path with sub-folders below the
    /// cache folder; false with the reason when it is empty, absolute, names a drive, holds control
    /// characters, or would lead outside the folder.
    /// </summary>
    public bool TryResolve(string relativePath, out string path, out string reason)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            reason = "the path is empty";
            return false;
        }

        if (relativePath.Any(char.IsControl) || relativePath.Contains(':') || relativePath[0] is '/' or '\\' || Path.IsPathRooted(relativePath))
        {
            reason = "the path is absolute, names a drive or holds control characters";
            return false;
        }

        var parts = relativePath.Split('/', '\\');
        if (parts.Any(p => p == ".."))
        {
            reason = "the path climbs out with '..'";
            return false;
        }

        var full = Path.GetFullPath(Path.Combine(Folder, Path.Combine(parts)));
        if (!full.StartsWith(_folderWithSeparator, StringComparison.Ordinal))
        {
            reason = "the path leads outside the cache folder";
            return false;
        }

        path = full;
        reason = "";
        return true;
    }

    /// <summary>Whether something lies at <paramref name="path"/> (a folder where a file belongs counts, and then fails to read).</summary>
    public bool Exists(string path) => IsInside(path) && _files.Exists(path);

    public CacheRead TryReadBytes(string path, int maxBytes, out byte[] bytes, out string error)
    {
        bytes = [];
        try
        {
            Require(path);
            if (_files.ReadBytes(path, maxBytes) is not { } read)
            {
                error = $"The file is larger than {maxBytes} bytes.";
                return CacheRead.TooLarge;
            }

            bytes = read;
            error = "";
            return CacheRead.Read;
        }
        catch (Exception e)
        {
            error = e.Message;
            return CacheRead.Failed;
        }
    }

    public CacheRead TryReadText(string path, int maxBytes, out string text, out string error)
    {
        var result = TryReadBytes(path, maxBytes, out var bytes, out error);
        text = result == CacheRead.Read ? DecodeText(bytes) : "";
        return result;
    }

    public bool TryWriteText(string path, string text, out string error) => TryWriteBytes(path, Encoding.UTF8.GetBytes(text), out error);

    public bool TryWriteBytes(string path, byte[] bytes, out string error)
    {
        try
        {
            Require(path);
            _files.WriteBytesReplacing(path, bytes);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Deletes the file when it exists; false with the message when it is there and cannot be deleted.</summary>
    public bool TryDelete(string path, out string error)
    {
        try
        {
            Require(path);
            _files.Delete(path);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    public bool DirectoryExists(string directory) => IsInside(directory + Path.DirectorySeparatorChar) && _files.DirectoryExists(directory);

    /// <summary>Creates <paramref name="directory"/> (inside the cache folder) with every missing parent.</summary>
    public bool TryCreateDirectory(string directory, out string error)
    {
        try
        {
            Require(directory + Path.DirectorySeparatorChar);
            _files.CreateDirectory(directory);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        return Encoding.UTF8.GetString(span.StartsWith(Encoding.UTF8.Preamble) ? span[Encoding.UTF8.Preamble.Length..] : span);
    }

    private bool IsInside(string path) => Path.GetFullPath(path).StartsWith(_folderWithSeparator, StringComparison.Ordinal);

    private void Require(string path)
    {
        if (!IsInside(path))
        {
            throw new UnauthorizedAccessException($"{path} lies outside the cache folder {Folder}.");
        }
    }
}
