using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Cubefall.ContentServer;

/// <summary>
/// The served folder's files, seen through every symbolic link on the way: a file or folder whose real
/// place (all links in its path followed) lies outside the folder is reported as missing, so a link
/// placed in the folder can never hand out the rest of the machine. Links that stay inside are served.
/// </summary>
public sealed class RootBoundFileProvider : IFileProvider, IDisposable
{
    private readonly PhysicalFileProvider _files;
    private readonly string _realRoot;

    public RootBoundFileProvider(string root)
    {
        _files = new PhysicalFileProvider(root);
        _realRoot = RealPath(Path.GetFullPath(root)) ?? throw new DirectoryNotFoundException($"The content folder {root} cannot be resolved.");
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        var info = _files.GetFileInfo(subpath);
        if (!info.Exists || info.PhysicalPath is null)
        {
            return info;
        }

        // A linked file is described by the file it leads to (its length, its time), not by the link.
        var real = RealPath(info.PhysicalPath);
        return real is null || !IsInsideRoot(real) ? new NotFoundFileInfo(subpath)
            : real == info.PhysicalPath ? info
            : new PhysicalFileInfo(new FileInfo(real));
    }

    public IDirectoryContents GetDirectoryContents(string subpath)
    {
        var contents = _files.GetDirectoryContents(subpath);
        var folder = Path.Combine(_files.Root, subpath.TrimStart('/', '\\'));
        return contents.Exists && !IsInside(folder) ? NotFoundDirectoryContents.Singleton : contents;
    }

    public IChangeToken Watch(string filter) => _files.Watch(filter);

    public void Dispose() => _files.Dispose();

    private bool IsInside(string? path) => path is not null && RealPath(path) is { } real && IsInsideRoot(real);

    private bool IsInsideRoot(string real) =>
        (real == _realRoot || real.StartsWith(_realRoot.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal));

    /// <summary>
    /// <paramref name="path"/> with every symbolic link in it followed, one part at a time from the top
    /// (a link may point at another link, or at a folder that holds one); null when a part is missing
    /// or the links go round in a circle.
    /// </summary>
    internal static string? RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var parts = new Queue<string>(full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        var current = Path.GetPathRoot(full) ?? Path.DirectorySeparatorChar.ToString();
        var links = 0;
        while (parts.Count > 0)
        {
            var next = Path.Combine(current, parts.Dequeue());
            FileSystemInfo entry = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (!entry.Exists)
            {
                return null;
            }

            if (entry.LinkTarget is { } target)
            {
                if (++links > 40)
                {
                    return null;
                }

                // The target is read again from its own top, so links inside it are followed as well.
                var resolved = Path.GetFullPath(target, current);
                var rest = parts.ToArray();
                parts = new Queue<string>(resolved.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Concat(rest));
                current = Path.GetPathRoot(resolved) ?? Path.DirectorySeparatorChar.ToString();
                continue;
            }

            current = next;
        }

        return current;
    }
}
