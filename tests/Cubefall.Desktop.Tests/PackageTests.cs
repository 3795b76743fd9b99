using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The Linux release archive as a player gets it: unpacked into a fresh folder and started with no .NET
/// to be found (PATH and DOTNET_ROOT hold none; as root the machine's .NET folder is also hidden in a
/// mount namespace of the game's own), on the fonts it carries alone, on a virtual screen of each test's own.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class PackageTests(ReleaseArchive archive) : IClassFixture<ReleaseArchive>
{
    private static readonly string[] _fontProblems =
        ["No font found", "No font has every character", "cannot be drawn", "text layer could not start", "DejaVu Sans was not found"];

    [WindowFact]
    public void The_unpacked_archive_runs_without_dotnet_on_its_own_fonts_and_saves_into_its_data_folder()
    {
        using var screen = VirtualScreen.Start();
        var home = archive.NewFolder("player");
        var dataHome = Path.Combine(home, "data");
        var game = Path.Combine(archive.Unpacked, "cubefall");

        var noDotnet = archive.HidesDotnet ? $"! command -v dotnet && [ ! -e '{ReleaseArchive.DotnetRoot}/dotnet' ]" : "! command -v dotnet";
        var (check, checkOutput) = archive.RunWithoutDotnet("/bin/sh", ["-c", noDotnet], home, dataHome, screen.Display);
        Assert.True(check == 0, "the game's environment should offer no dotnet: " + checkOutput);

        var (versionExit, versionOutput) = archive.RunWithoutDotnet(game, ["--version"], home, dataHome, screen.Display);
        Assert.Equal(0, versionExit);
        Assert.Equal($"Cubefall {archive.Version}", versionOutput.Trim());

        foreach (var language in new[] { "hi", "ja" })
        {
            var shot = archive.ShotPath($"archive-menu-{language}.png");
            var stats = Path.Combine(home, $"stats-{language}.txt");
            var (exit, output) = archive.RunWithoutDotnet(
                game, ["--lang", language, "--frames", "150", "--screenshot", shot, "--frame-stats", stats], home, dataHome, screen.Display);

            Assert.True(exit == 0, $"the game ({language}) should exit 0, not {exit}:\n{output}");
            Assert.DoesNotContain(_fontProblems, p => output.Contains(p, StringComparison.Ordinal));
            Assert.Matches(@"first frame after process start ms: \d+", File.ReadAllText(stats));
            AssertDrawn(shot);
        }

        var saved = Path.Combine(dataHome, "cubefall", "preferences.json");
        Assert.True(File.Exists(saved), $"the game should save into {saved}");
        using (JsonDocument.Parse(File.ReadAllText(saved)))
        {
        }
    }

    [WindowFact]
    public void Install_then_uninstall_into_a_fresh_home_leave_nothing_behind_but_the_saves()
    {
        using var screen = VirtualScreen.Start();
        var home = archive.NewFolder("install-home");
        var ownTool = Path.Combine(home, ".local", "bin", "own-tool");
        var ownEntry = Path.Combine(home, ".local", "share", "applications", "other.desktop");
        var ownCache = Path.Combine(home, ".cache", "other-program", "cached");
        foreach (var own in new[] { ownTool, ownEntry, ownCache })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(own)!);
            File.WriteAllText(own, "the player's own file");
        }

        var before = Listing(home);
        var install = Path.Combine(archive.Unpacked, "install.sh");
        var (installed, installOutput) = ReleaseArchive.Run("/bin/sh", [install], ShellEnvironment(home));
        Assert.True(installed == 0, "install.sh failed:\n" + installOutput);

        var entry = Path.Combine(home, ".local", "share", "applications", "cubefall.desktop");
        Assert.True(File.Exists(entry), "install.sh should add the menu entry " + entry);
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256 })
        {
            using var icon = SKBitmap.Decode(Path.Combine(home, ".local", "share", "icons", "hicolor", $"{size}x{size}", "apps", "cubefall.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        if (ReleaseArchive.FindOnPath("desktop-file-validate") is { } validator)
        {
            var (valid, problems) = ReleaseArchive.Run(validator, [entry], ShellEnvironment(home));
            Assert.True(valid == 0 && problems.Trim().Length == 0, "the menu entry should be valid:\n" + problems);
        }

        // Start the game as the desktop menu does: the entry's Exec line, no terminal, no .NET.
        var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Matches("^\"[^\"]+\"$", exec);
        // The desktop session's own folders (settings, runtime) lie outside the home, as a session can set
        // them: what the system's libraries keep there (the sound server's client writes its cookie into
        // the settings folder) is theirs, not the game's. The game keeps nothing of its own there.
        var session = archive.NewFolder("session");
        var sessionFolders = new Dictionary<string, string>
        {
            ["XDG_CONFIG_HOME"] = Path.Combine(session, "config"),
            ["XDG_STATE_HOME"] = Path.Combine(session, "state"),
            ["XDG_RUNTIME_DIR"] = Path.Combine(session, "runtime"),
        };
        foreach (var folder in sessionFolders.Values)
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var shot = archive.ShotPath("installed-menu-ja.png");
        var (exit, output) = archive.RunWithoutDotnet(exec.Trim('"'), ["--lang", "ja", "--frames", "150", "--screenshot", shot], home, dataHome: null, screen.Display, sessionFolders);
        Assert.True(exit == 0, "the installed game should exit 0:\n" + output);
        Assert.DoesNotContain(_fontProblems, p => output.Contains(p, StringComparison.Ordinal));
        AssertDrawn(shot);
        var saves = Path.Combine(home, ".local", "share", "cubefall");
        Assert.True(File.Exists(Path.Combine(saves, "preferences.json")), "the installed game should save into " + saves);

        // What the game downloads goes into its cache folder, which the uninstaller clears as well.
        var cache = Path.Combine(home, ".cache", "cubefall", "OurGames");
        Directory.CreateDirectory(cache);
        File.WriteAllText(Path.Combine(cache, "catalog.txt"), "{}");

        // A second install replaces the first; the uninstaller then removes all of it.
        var (again, againOutput) = ReleaseArchive.Run("/bin/sh", [install], ShellEnvironment(home));
        Assert.True(again == 0, "installing again failed:\n" + againOutput);
        var (removed, removeOutput) = ReleaseArchive.Run("/bin/sh", [Path.Combine(home, ".local", "lib", "cubefall", "uninstall.sh")], ShellEnvironment(home));
        Assert.True(removed == 0, "uninstall.sh failed:\n" + removeOutput);

        Assert.DoesNotContain(Listing(session), path => path.Contains("cubefall", StringComparison.OrdinalIgnoreCase));
        var left = Listing(home).Except(before).ToList();
        var savesPrefix = Path.Combine(".local", "share", "cubefall");
        Assert.All(left, path => Assert.StartsWith(savesPrefix, path, StringComparison.Ordinal));
        Assert.Contains(Path.Combine(savesPrefix, "preferences.json"), left);
        Assert.Empty(before.Except(Listing(home)));
    }

    // The picture shows the menu: a dark background with light text and coloured buttons, not one colour.
    private static void AssertDrawn(string shot)
    {
        using var picture = SKBitmap.Decode(shot);
        Assert.NotNull(picture);
        var colours = new HashSet<SKColor>();
        for (var y = 0; y < picture.Height; y += 4)
        {
            for (var x = 0; x < picture.Width; x += 4)
            {
                colours.Add(picture.GetPixel(x, y));
            }
        }

        Assert.True(colours.Count > 50, $"{shot} should show the menu, it has {colours.Count} colours");
    }

    private static Dictionary<string, string> ShellEnvironment(string home) => new()
    {
        ["HOME"] = home,
        ["PATH"] = "/usr/local/bin:/usr/bin:/bin",
    };

    private static HashSet<string> Listing(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(p => Path.GetRelativePath(root, p))
            .ToHashSet();
}

/// <summary>
/// The release archive, built once for the test class: the one ./test made (CUBEFALL_PACKAGE_ARCHIVE),
/// else ./package makes it (it keeps an archive whose inputs did not change). Unpacked into a fresh folder.
/// </summary>
public sealed class ReleaseArchive : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("cubefall-release").FullName;
    private readonly string _tools;

    // Whether this machine lets the test cover the .NET folder in a mount namespace (root, and a kernel that allows it).
    private readonly Lazy<bool> _canHideDotnet;

    public ReleaseArchive()
    {
        _canHideDotnet = new(() => Environment.UserName == "root" && File.Exists("/usr/bin/unshare") && File.Exists("/bin/mount")
            && Run("/usr/bin/unshare", HidingDotnet("/bin/true", []), null).Exit == 0);
        var repository = ReleaseTests.RepositoryRoot();
        Version = File.ReadAllText(Path.Combine(repository, "VERSION")).Trim();
        ShotDir = Path.Combine(AppContext.BaseDirectory, "window-shots", "package");
        Directory.CreateDirectory(ShotDir);
        if (!WindowTestHost.CanRun(out _))
        {
            Unpacked = _tools = "";
            return;
        }

        var archive = Environment.GetEnvironmentVariable("CUBEFALL_PACKAGE_ARCHIVE");
        if (string.IsNullOrEmpty(archive))
        {
            var (built, output) = Run(Path.Combine(repository, "package"), ["linux-x64"], null, TimeSpan.FromMinutes(10));
            Assert.True(built == 0, "./package linux-x64 failed:\n" + output);
            archive = Path.Combine(repository, "dist", $"cubefall-{Version}-linux-x64.tar.gz");
        }

        Assert.EndsWith($"cubefall-{Version}-linux-x64.tar.gz", archive, StringComparison.Ordinal);
        var target = Path.Combine(_root, "unpacked");
        Directory.CreateDirectory(target);
        var (unpacked, tarOutput) = Run("tar", ["-xzf", archive, "-C", target], null);
        Assert.True(unpacked == 0, "the archive could not be unpacked:\n" + tarOutput);
        Unpacked = Path.Combine(target, $"cubefall-{Version}-linux-x64");

        // The launcher is a shell script; these are the only programs the game's PATH offers.
        _tools = NewFolder("tools");
        foreach (var tool in new[] { "sh", "dirname", "readlink" })
        {
            File.CreateSymbolicLink(Path.Combine(_tools, tool), FindOnPath(tool) ?? throw new InvalidOperationException(tool + " is missing"));
        }
    }

    /// <summary>The folder of the .NET that runs the tests, which the game must not need.</summary>
    public static string DotnetRoot { get; } =
        Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));

    public string Version { get; }

    /// <summary>Whether the game's runs also have the machine's .NET folder covered (as root), not only a PATH without it.</summary>
    public bool HidesDotnet => _canHideDotnet.Value;

    public string Unpacked { get; }

    public string ShotDir { get; }

    public string ShotPath(string name) => Path.Combine(ShotDir, name);

    public string NewFolder(string name)
    {
        var path = Path.Combine(_root, name + "-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Runs <paramref name="program"/> with a bare environment: the test's own X <paramref name="display"/>,
    /// HOME, an empty font setting, a PATH of three shell tools and <paramref name="moreEnvironment"/>. As
    /// root, the .NET folder is also covered by an empty folder.
    /// </summary>
    public (int Exit, string Output) RunWithoutDotnet(string program, IReadOnlyList<string> args, string home, string? dataHome, string display,
        IReadOnlyDictionary<string, string>? moreEnvironment = null)
    {
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["PATH"] = _tools,
            ["CUBEFALL_FONT_DIR"] = "",
            ["DISPLAY"] = display,
        };
        foreach (var name in new[] { "LIBGL_ALWAYS_SOFTWARE" })
        {
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value)
            {
                environment[name] = value;
            }
        }

        if (dataHome is not null)
        {
            environment["XDG_DATA_HOME"] = dataHome;
        }

        foreach (var (name, value) in moreEnvironment ?? new Dictionary<string, string>())
        {
            environment[name] = value;
        }

        if (_canHideDotnet.Value)
        {
            return Run("/usr/bin/unshare", HidingDotnet(program, args), environment);
        }

        return Run(program, args, environment);
    }

    private string[] HidingDotnet(string program, IReadOnlyList<string> args) =>
        ["-m", "/bin/sh", "-c", "/bin/mount --bind \"$1\" \"$2\" && shift 2 && exec \"$@\"", "hide-dotnet", NewFolder("empty"), DotnetRoot, program, .. args];

    /// <summary>Runs a program to its end (at most <paramref name="timeout"/>, else 2 minutes) and returns its exit code and output.</summary>
    public static (int Exit, string Output) Run(string program, IEnumerable<string> args, Dictionary<string, string>? environment, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (environment is not null)
        {
            info.Environment.Clear();
            foreach (var (name, value) in environment)
            {
                info.Environment[name] = value;
            }
        }

        var output = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"{program} did not end in time.\n{Text(output)}");
        }

        process.WaitForExit();
        return (process.ExitCode, Text(output));
    }

    public static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);

    public void Dispose() => Directory.Delete(_root, true);

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static string Text(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }
}
