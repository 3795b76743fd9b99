using System.Diagnostics;
using System.Globalization;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The folders window tests give their games (data folders, shared cloud folders, homes), all under one
/// folder of this test run's own: /tmp/cubefall-window-tests/run-PID. It goes when the test process ends;
/// what a run that was killed left behind goes at the next run's first use (a run folder whose process
/// is gone, or a loose folder of the older layout untouched for an hour).
/// </summary>
public static class TestFolders
{
    private static readonly Lazy<string> _root = new(CreateRoot);

    /// <summary>The folder under which every window-test folder lies.</summary>
    public static string Parent { get; } = Path.Combine(Path.GetTempPath(), "cubefall-window-tests");

    /// <summary>This run's folder.</summary>
    public static string Root => _root.Value;

    /// <summary>A fresh, empty folder named after <paramref name="name"/> inside this run's folder.</summary>
    public static string New(string name)
    {
        var path = Path.Combine(Root, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        return path;
    }

    private static string CreateRoot()
    {
        Directory.CreateDirectory(Parent);
        RemoveLeftovers();
        var root = Path.Combine(Parent, "run-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
        return root;
    }

    private static void RemoveLeftovers()
    {
        foreach (var folder in Directory.EnumerateDirectories(Parent))
        {
            var name = Path.GetFileName(folder);
            var stale = name.StartsWith("run-", StringComparison.Ordinal)
                ? int.TryParse(name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !IsRunning(pid)
                : Directory.GetLastWriteTimeUtc(folder) < DateTime.UtcNow.AddHours(-1);
            if (stale)
            {
                TryDelete(folder);
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder a game as "nobody" made files in, or one still in use: the next run tries again.
        }
    }
}
