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

        // The archive carries the record of what a start compiles; the first start took it into the data
        // folder, and the game rewrote it there as it ended.
        var carried = Path.Combine(archive.Unpacked, "bin", "startup.jitprofile");
        var record = Path.Combine(dataHome, "cubefall", "runtime", "startup.jitprofile");
        Assert.True(File.Exists(carried) && new FileInfo(carried).Length > 0, "the archive should carry " + carried);
        Assert.True(File.Exists(record) && File.GetLastWriteTimeUtc(record) > File.GetLastWriteTimeUtc(carried), "the game should keep its own record in " + record);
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

    /// <summary>
    /// install.sh and uninstall.sh with a home and an unpacked folder whose paths hold spaces and '%', a
    /// CDPATH that makes cd talk, an earlier installation that broke half-way and a dangling
    /// ~/.local/bin/cubefall: the game installs, its menu entry starts it, nothing is left in the unpacked
    /// folder, and uninstalling removes it all.
    /// </summary>
    [WindowFact]
    public void Install_and_uninstall_are_safe_with_odd_paths_cdpath_a_broken_install_and_a_dangling_link()
    {
        using var screen = VirtualScreen.Start();
        var home = archive.NewFolder("a home with spaces 100% ");
        var parent = archive.NewFolder("unpacked here %s and there");
        var name = Path.GetFileName(archive.Unpacked);
        Assert.Equal(0, ReleaseArchive.Run("cp", ["-a", archive.Unpacked, parent], null).Exit);
        var unpacked = Path.Combine(parent, name);
        var unpackedBefore = Listing(unpacked);

        // What a broken earlier installation left: the game's folder without its list, and a link to nowhere.
        var lib = Path.Combine(home, ".local", "lib", "cubefall");
        Directory.CreateDirectory(Path.Combine(lib, "bin"));
        File.WriteAllText(Path.Combine(lib, "bin", "Cubefall.Desktop"), "");
        File.SetUnixFileMode(Path.Combine(lib, "bin", "Cubefall.Desktop"), (UnixFileMode)0x1ED);
        File.WriteAllText(Path.Combine(lib, "cubefall"), "");
        var link = Path.Combine(home, ".local", "bin", "cubefall");
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        File.CreateSymbolicLink(link, "/nonexistent/cubefall");

        var environment = ShellEnvironment(home);
        environment["CDPATH"] = "/nonexistent:.";
        var (installed, installOutput) = ReleaseArchive.Run("/bin/sh", ["-c", "cd \"$1\" && sh \"$2/install.sh\"", "install", parent, name], environment);
        Assert.True(installed == 0, "install.sh failed:\n" + installOutput);
        Assert.Equal(Path.Combine(lib, "cubefall"), new FileInfo(link).LinkTarget);
        Assert.True(File.Exists(Path.Combine(lib, "installed-files.txt")));

        var entry = Path.Combine(home, ".local", "share", "applications", "cubefall.desktop");
        var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal(Path.Combine(lib, "cubefall"), ExecPath(exec));
        if (ReleaseArchive.FindOnPath("desktop-file-validate") is { } validator)
        {
            var (valid, problems) = ReleaseArchive.Run(validator, [entry], environment);
            Assert.True(valid == 0 && problems.Trim().Length == 0, "the menu entry should be valid:\n" + problems);
        }

        var (version, versionOutput) = archive.RunWithoutDotnet(ExecPath(exec), ["--version"], home, dataHome: null, screen.Display);
        Assert.True(version == 0, versionOutput);
        Assert.Equal($"Cubefall {archive.Version}", versionOutput.Trim());
        Assert.Equal(unpackedBefore, Listing(unpacked));

        var (removed, removeOutput) = ReleaseArchive.Run("/bin/sh", ["-c", "cd \"$1\" && sh .local/lib/cubefall/uninstall.sh", "uninstall", home], environment);
        Assert.True(removed == 0, "uninstall.sh failed:\n" + removeOutput);
        Assert.False(Directory.Exists(lib), lib + " should be gone");
        Assert.False(File.Exists(entry) || new FileInfo(link).LinkTarget is not null, "the menu entry and the command should be gone");
    }

    // The launcher's path in a menu entry's Exec key: one quoted argument, its text form unescaped
    // (a doubled backslash is one), then the quoting ('\' before '"', '`', '$', '\'), then '%%' is '%'.
    private static string ExecPath(string exec)
    {
        Assert.Matches("^\"(?:[^\"\\\\]|\\\\.)*\"$", exec);
        var text = exec[1..^1].Replace(@"\\", @"\", StringComparison.Ordinal);
        return System.Text.RegularExpressions.Regex.Replace(text, @"\\([""`$\\])", "$1").Replace("%%", "%", StringComparison.Ordinal);
    }

    /// <summary>
    /// Every native library, assembly, program and font of the archive is named in THIRD-PARTY-NOTICES.txt
    /// under a section that holds a licence text; the game's own licence and the archive's checksum are
    /// beside it.
    /// </summary>
    [WindowFact]
    public void Every_shipped_library_assembly_and_font_has_its_licence_notice_and_the_archive_its_checksum()
    {
        var notices = File.ReadAllText(Path.Combine(archive.Unpacked, "THIRD-PARTY-NOTICES.txt"));
        var sections = notices.Split("\nShipped files: ").Skip(1).ToList();
        Assert.True(sections.Count >= 10, $"the notices have {sections.Count} sections");
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in sections)
        {
            var files = section[..section.IndexOf('\n', StringComparison.Ordinal)].Split(", ");
            named.UnionWith(files);
            var text = section[section.IndexOf("\n\n", StringComparison.Ordinal)..];
            var end = text.IndexOf("\n=====", StringComparison.Ordinal);
            Assert.True((end < 0 ? text : text[..end]).Trim().Length > 40, $"the section of {files[0]} holds no licence text");
        }

        var bin = Path.Combine(archive.Unpacked, "bin");
        var shipped = Directory.EnumerateFiles(bin, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(bin, f))
            .Where(f => f.EndsWith(".dll", StringComparison.Ordinal) || f.Contains(".so", StringComparison.Ordinal)
                || f.StartsWith("fonts/", StringComparison.Ordinal) && !f.EndsWith(".txt", StringComparison.Ordinal)
                || (File.GetUnixFileMode(Path.Combine(bin, f)) & UnixFileMode.UserExecute) != 0 && !f.EndsWith(".json", StringComparison.Ordinal))
            .ToList();
        Assert.Contains("libSkiaSharp.so", shipped);
        Assert.Contains("System.Private.CoreLib.dll", shipped);
        Assert.Contains("Cubefall.Desktop", shipped);
        var unnamed = shipped.Where(f => !named.Contains(f)).ToList();
        Assert.True(unnamed.Count == 0, "no notice names " + string.Join(", ", unnamed));
        foreach (var component in new[] { "Raylib-cs", "SkiaSharp", "HarfBuzzSharp", "runtimepack.Microsoft.NETCore.App.Runtime", "FreeType", "libpng", "zlib", "SIL OPEN FONT LICENSE" })
        {
            Assert.Contains(component, notices, StringComparison.OrdinalIgnoreCase);
        }

        var licence = File.ReadAllText(Path.Combine(archive.Unpacked, "LICENSE.txt"));
        Assert.StartsWith("MIT License", licence, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(Path.Combine(ReleaseTests.RepositoryRoot(), "LICENSE")), licence);

        var sums = Path.Combine(Path.GetDirectoryName(archive.ArchivePath)!, "SHA256SUMS");
        if (Environment.GetEnvironmentVariable("CUBEFALL_PACKAGE_ARCHIVE") is { Length: > 0 } && !File.Exists(sums))
        {
            return;
        }

        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(archive.ArchivePath)));
        Assert.Contains($"{hash}  {Path.GetFileName(archive.ArchivePath)}", File.ReadAllLines(sums));
    }

    /// <summary>The unpacked archive answers --help and --version, refuses a missing display with exit 3, and saves on SIGTERM and SIGHUP.</summary>
    [WindowFact]
    public void The_unpacked_archive_gives_the_documented_exit_codes()
    {
        using var screen = VirtualScreen.Start();
        var home = archive.NewFolder("exit-codes");
        var game = Path.Combine(archive.Unpacked, "cubefall");

        var (helpExit, help) = archive.RunWithoutDotnet(game, ["--help"], home, Path.Combine(home, "data"), screen.Display);
        Assert.Equal(0, helpExit);
        Assert.Contains("Usage: cubefall [options]", help, StringComparison.Ordinal);
        Assert.Contains("Exit codes:", help, StringComparison.Ordinal);
        Assert.DoesNotContain("Cubefall.Desktop", help, StringComparison.Ordinal);
        Assert.Equal(0, archive.RunWithoutDotnet(game, ["--version"], home, Path.Combine(home, "data"), screen.Display).Exit);
        Assert.Equal(2, archive.RunWithoutDotnet(game, ["--no-such-option"], home, Path.Combine(home, "data"), screen.Display).Exit);

        var (noDisplay, noDisplayOutput) = archive.RunWithoutDotnet(game, ["--frames", "5"], home, Path.Combine(home, "data"), "");
        Assert.True(noDisplay == 3, $"without a display: exit {noDisplay}\n{noDisplayOutput}");
        var (wayland, waylandOutput) = archive.RunWithoutDotnet(game, ["--frames", "5"], home, Path.Combine(home, "data"), "", new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "wayland-0" });
        Assert.True(wayland == 3, $"Wayland alone: exit {wayland}\n{waylandOutput}");

        foreach (var signal in new[] { "TERM", "HUP" })
        {
            var data = Path.Combine(home, "data-" + signal);
            using var run = archive.StartWithoutDotnet(game, ["--autoplay", "--seed", "4", "--width", "270", "--height", "480"], home, data, screen.Display);
            var log = Path.Combine(data, "cubefall", "logs", "cubefall.log");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Group came to rest", StringComparison.Ordinal)))
            {
                Assert.True(DateTime.UtcNow < deadline && !run.HasExited, $"no group came to rest before SIG{signal}");
                Thread.Sleep(100);
            }

            using (var kill = Process.Start("kill", ["-" + signal, run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(run.WaitForExit(30_000), $"the game still runs 30 s after SIG{signal}");
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("Final score:", File.ReadAllText(log), StringComparison.Ordinal);
            Assert.Contains("\"save\"", File.ReadAllText(Path.Combine(data, "cubefall", "preferences.json")), StringComparison.Ordinal);
        }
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
        ArchivePath = Path.GetFullPath(archive);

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

    /// <summary>The archive the tests unpacked (in dist/ beside its SHA256SUMS, when ./package made it).</summary>
    public string ArchivePath { get; } = "";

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
        var environment = BareEnvironment(home, dataHome, display, moreEnvironment);
        if (_canHideDotnet.Value)
        {
            return Run("/usr/bin/unshare", HidingDotnet(program, args), environment);
        }

        return Run(program, args, environment);
    }

    /// <summary>
    /// Starts <paramref name="program"/> as <see cref="RunWithoutDotnet"/> runs it and returns the running
    /// process (its output is dropped), for tests that signal it. The mount namespace's wrappers replace
    /// themselves with the game, so the process is the game's.
    /// </summary>
    public Process StartWithoutDotnet(string program, IReadOnlyList<string> args, string home, string dataHome, string display)
    {
        var environment = BareEnvironment(home, dataHome, display, null);
        var info = _canHideDotnet.Value ? new ProcessStartInfo("/usr/bin/unshare") : new ProcessStartInfo(program);
        foreach (var a in _canHideDotnet.Value ? HidingDotnet(program, args) : args)
        {
            info.ArgumentList.Add(a);
        }

        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.Environment.Clear();
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private Dictionary<string, string> BareEnvironment(string home, string? dataHome, string display, IReadOnlyDictionary<string, string>? moreEnvironment)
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

        return environment;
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
