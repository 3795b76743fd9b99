using System.Diagnostics;
using System.IO.Compression;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The Windows archive unpacked into a fresh folder, a Wine prefix of its own made once for the test run
/// (the first start of a prefix costs most of the time), a virtual screen, and bounded runs of the
/// archive's Cubefall.exe and of the Linux build beside it. Wine runs quietly: no debug channels, no web
/// engine or debugger offered, no sound driver asked, and windows drawn by Wine itself (Managed=N), so
/// the screen needs no window manager. The archive is the one ./test made (CUBEFALL_WINDOWS_ARCHIVE),
/// else ./package makes it.
/// </summary>
public sealed class WineBottle : IDisposable
{
    private const string WINE_DIR = "/usr/lib/wine";

    private readonly string _root = Directory.CreateTempSubdirectory("cubefall-wine").FullName;
    private readonly Lazy<string> _prefix;
    private readonly Lazy<VirtualScreen> _screen;

    public WineBottle()
    {
        var repository = ReleaseTests.RepositoryRoot();
        Version = File.ReadAllText(Path.Combine(repository, "VERSION")).Trim();
        ShotDir = Path.Combine(AppContext.BaseDirectory, "window-shots", "windows-archive");
        Directory.CreateDirectory(ShotDir);

        var archive = Environment.GetEnvironmentVariable("CUBEFALL_WINDOWS_ARCHIVE");
        if (string.IsNullOrEmpty(archive))
        {
            var (built, output) = ReleaseArchive.Run(Path.Combine(repository, "package"), ["win-x64"], null, TimeSpan.FromMinutes(10));
            Assert.True(built == 0, "./package win-x64 failed:\n" + output);
            archive = Path.Combine(repository, "dist", $"cubefall-{Version}-win-x64.zip");
        }

        Assert.EndsWith($"cubefall-{Version}-win-x64.zip", archive, StringComparison.Ordinal);
        ZipFile.ExtractToDirectory(archive, Path.Combine(_root, "unpacked"));
        Program = Path.Combine(_root, "unpacked", $"cubefall-{Version}-win-x64", "Cubefall.exe");
        _prefix = new(MakePrefix);
        _screen = new(() => VirtualScreen.Start());
    }

    public string Version { get; }

    /// <summary>The archive's Cubefall.exe.</summary>
    public string Program { get; }

    /// <summary>Where the pictures of the Windows check are kept for a person to look at.</summary>
    public string ShotDir { get; }

    /// <summary>Whether Wine and the X tools are here; when not, <paramref name="reason"/> is the one line the skip shows.</summary>
    public static bool CanRun(out string reason)
    {
        if (Loader() is null)
        {
            reason = "Windows check skipped: Wine is not installed (./test installs wine and wine64 when run as root).";
            return false;
        }

        if (!WindowTestHost.CanRun(out var windowReason))
        {
            reason = "Windows check skipped: " + windowReason;
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>The path Windows programs under Wine see for a Linux path (the Z: drive is the root).</summary>
    public static string WindowsPath(string linuxPath) => "Z:" + Path.GetFullPath(linuxPath).Replace('/', '\\');

    public string NewFolder(string name)
    {
        var path = Path.Combine(_root, name + "-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Keeps a copy of a picture under <see cref="ShotDir"/>.</summary>
    public void Keep(string picture, string name) => File.Copy(picture, Path.Combine(ShotDir, name), overwrite: true);

    /// <summary>Runs Cubefall.exe to its end (at most <paramref name="timeout"/>); with <paramref name="carriedFontsOnly"/> on the archive's fonts alone.</summary>
    public (int Exit, string Output) Run(IReadOnlyList<string> args, TimeSpan timeout, bool carriedFontsOnly = false)
    {
        using var run = Start(args, carriedFontsOnly);
        var exit = run.WaitForExit(timeout);
        return (exit, run.Output);
    }

    /// <summary>Starts Cubefall.exe; the caller waits for it or lets it be ended.</summary>
    public GameRun Start(IReadOnlyList<string> args, bool carriedFontsOnly = false)
    {
        var environment = WineEnvironment();
        if (carriedFontsOnly)
        {
            environment["CUBEFALL_FONT_DIR"] = "";
        }

        return GameRun.Start(Loader()!, [Program, .. args], environment, _screen.Value.Display);
    }

    /// <summary>Runs the Linux build of the same game (the one beside the tests) on the same screen, to its end.</summary>
    public (int Exit, string Output) RunLinux(IReadOnlyList<string> args, TimeSpan timeout)
    {
        var game = WindowTestHost.GameDllPath() ?? throw new InvalidOperationException("The game was not built next to the tests.");
        var environment = new Dictionary<string, string>
        {
            ["PATH"] = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin",
            ["HOME"] = Environment.GetEnvironmentVariable("HOME") ?? "/root",
            ["LANG"] = "C.UTF-8",
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        };
        using var run = GameRun.Start("dotnet", [game, .. args], environment, _screen.Value.Display);
        var exit = run.WaitForExit(timeout);
        return (exit, run.Output);
    }

    public void Dispose()
    {
        if (_prefix.IsValueCreated)
        {
            // The prefix's own server, started for this run, ends with it (no other prefix is touched).
            RunToEnd(WineServer(), ["-k"], WineEnvironment(), TimeSpan.FromSeconds(30));
        }

        if (_screen.IsValueCreated)
        {
            _screen.Value.Dispose();
        }

        Directory.Delete(_root, true);
    }

    private static string? Loader()
    {
        var loader = Path.Combine(WINE_DIR, "wine64");
        return File.Exists(loader) ? loader : ReleaseArchive.FindOnPath("wine64");
    }

    private static string WineServer()
    {
        var server = Path.Combine(WINE_DIR, "wineserver");
        return File.Exists(server) ? server : ReleaseArchive.FindOnPath("wineserver") ?? "wineserver";
    }

    // A fresh prefix: the server kept running for the whole test run, the prefix made, and Wine told to
    // draw its windows itself. Each step is bounded.
    private string MakePrefix()
    {
        var prefix = Path.Combine(_root, "prefix");
        Directory.CreateDirectory(prefix);
        var environment = BaseEnvironment(prefix);
        var (started, startOutput) = RunToEnd(WineServer(), ["-p"], environment, TimeSpan.FromSeconds(30));
        Assert.True(started == 0, "wineserver did not start:\n" + startOutput);
        var (booted, bootOutput) = RunToEnd(Loader()!, ["wineboot", "-i"], environment, TimeSpan.FromSeconds(120));
        Assert.True(booted == 0, "the Wine prefix could not be made:\n" + bootOutput);
        var (set, setOutput) = RunToEnd(Loader()!, ["reg", "add", @"HKCU\Software\Wine\X11 Driver", "/v", "Managed", "/d", "N", "/f"], environment, TimeSpan.FromSeconds(60));
        Assert.True(set == 0, "the X11 driver setting could not be written:\n" + setOutput);
        return prefix;
    }

    private (int Exit, string Output) RunToEnd(string program, IReadOnlyList<string> args, Dictionary<string, string> environment, TimeSpan timeout)
    {
        using var run = GameRun.Start(program, args, environment, _screen.Value.Display);
        var exit = run.WaitForExit(timeout);
        return (exit, run.Output);
    }

    private Dictionary<string, string> WineEnvironment() => BaseEnvironment(_prefix.Value);

    private static Dictionary<string, string> BaseEnvironment(string prefix)
    {
        var environment = new Dictionary<string, string>
        {
            ["PATH"] = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin",
            ["HOME"] = Environment.GetEnvironmentVariable("HOME") ?? "/root",
            ["WINEPREFIX"] = prefix,
            ["WINEDEBUG"] = "-all",
            ["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d;winealsa.drv=d",
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["LANG"] = "C.UTF-8",
        };
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } xauthority)
        {
            environment["XAUTHORITY"] = xauthority;
        }

        return environment;
    }
}

/// <summary>One run of a game program with its output collected, on the given display; ended (with its children) when disposed.</summary>
public sealed class GameRun : IDisposable
{
    private readonly Process _process;
    private readonly string _display;
    private readonly string _log;
    private string _note = "";
    private string _window = "";

    private GameRun(Process process, string display, string log)
    {
        _process = process;
        _display = display;
        _log = log;
    }

    /// <summary>What the program wrote so far.</summary>
    public string Output
    {
        get
        {
            try
            {
                using var reader = new StreamReader(new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                return reader.ReadToEnd() + _note;
            }
            catch (FileNotFoundException)
            {
                return _note;
            }
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Starts <paramref name="program"/>; its output goes to a file, not a pipe, because Wine's own
    /// helpers (its server and services) outlive the program and would hold a pipe open.
    /// </summary>
    public static GameRun Start(string program, IReadOnlyList<string> args, Dictionary<string, string> environment, string display)
    {
        var log = Path.Combine(Path.GetTempPath(), $"cubefall-run-{Guid.NewGuid():N}.log");
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var a in (string[])["-c", "exec \"$0\" \"$@\" >\"$CUBEFALL_RUN_LOG\" 2>&1", program, .. args])
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Clear();
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        info.Environment["DISPLAY"] = display;
        info.Environment["CUBEFALL_RUN_LOG"] = log;
        var process = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start.");
        return new GameRun(process, display, log);
    }

    /// <summary>Waits for the end; a run that outlasts <paramref name="timeout"/> is ended and gives -1.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _note = $"(ended by the test after {timeout.TotalSeconds:0} s)";
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return -1;
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits (at most 60 s) until the game's window is on the screen.</summary>
    public void WaitForWindow()
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !_process.HasExited)
        {
            var (found, ids) = Xdotool("search", "--onlyvisible", "--name", "^Cubefall( |$)");
            if (found == 0 && ids.Trim().Length > 0)
            {
                _window = ids.Trim().Split('\n')[0];
                return;
            }

            Thread.Sleep(200);
        }

        throw new TimeoutException("The game's window did not show:\n" + Output);
    }

    /// <summary>The window's client area (what the game draws) as a picture; Wine's own frame is cut off.</summary>
    public SKBitmap Screenshot(string name)
    {
        var (_, geometry) = Xdotool("getwindowgeometry", "--shell", _window);
        int Value(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        var (width, height) = (Value("WIDTH"), Value("HEIGHT"));
        var file = Path.Combine(Path.GetTempPath(), $"cubefall-wine-{Guid.NewGuid():N}.png");
        // A window that has only just been mapped may not be readable yet: a few tries.
        var (taken, output) = (-1, "");
        for (var attempt = 0; attempt < 5 && taken != 0; attempt++)
        {
            if (attempt > 0)
            {
                Thread.Sleep(300);
            }

            (taken, output) = ReleaseArchive.Run("import", ["-display", _display, "-window", _window, file], null, TimeSpan.FromSeconds(20));
        }

        Assert.True(taken == 0, "the screenshot failed: " + output);
        using var whole = SKBitmap.Decode(file);
        File.Delete(file);
        var (left, top) = ClientOffset(width, height);
        using var subset = new SKBitmap();
        Assert.True(whole.ExtractSubset(subset, SKRectI.Create(left, top, 540, 960)), $"the window ({width} x {height}) should hold the 540 x 960 client area");
        var client = subset.Copy();

        using (var png = client.Encode(SKEncodedImageFormat.Png, 100))
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "window-shots", "windows-archive");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), png.ToArray());
        }

        return client;
    }

    /// <summary>Waits (at most 30 s) until two pictures a quarter second apart agree.</summary>
    public SKBitmap WaitUntilSettled(string name)
    {
        var whole = SKRectI.Create(0, 0, 540, 960);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var previous = Screenshot(name);
        while (DateTime.UtcNow < deadline)
        {
            Thread.Sleep(250);
            var next = Screenshot(name);
            if (Pictures.ChangedShare(previous, next, whole) < 0.0005 && !Pictures.IsBlank(next))
            {
                previous.Dispose();
                return next;
            }

            previous.Dispose();
            previous = next;
        }

        previous.Dispose();
        throw new TimeoutException($"The window kept changing for 30 s ({name}):\n{Output}");
    }

    /// <summary>Waits (at most 20 s) for a picture that meets <paramref name="condition"/>.</summary>
    public SKBitmap WaitFor(string name, Func<SKBitmap, bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            var shot = Screenshot(name);
            if (condition(shot))
            {
                return shot;
            }

            shot.Dispose();
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"{what} (screenshot {name}):\n{Output}");
            }

            Thread.Sleep(200);
        }
    }

    /// <summary>A real click of no length (press and release at once) at a point of the client area.</summary>
    public void Click(int x, int y)
    {
        var (_, geometry) = Xdotool("getwindowgeometry", "--shell", _window);
        int Value(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        var (left, top) = ClientOffset(Value("WIDTH"), Value("HEIGHT"));
        Xdotool("mousemove", "--window", _window, (x + left).ToString(System.Globalization.CultureInfo.InvariantCulture), (y + top).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdotool("click", "1");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        File.Delete(_log);
    }

    // Wine draws a frame of equal width left, right and below, and its title bar above the 540 x 960 client area.
    private static (int Left, int Top) ClientOffset(int width, int height)
    {
        var side = (width - 540) / 2;
        return (side, height - 960 - side);
    }

    private (int Exit, string Output) Xdotool(params string[] args) =>
        ReleaseArchive.Run("xdotool", args, new Dictionary<string, string> { ["DISPLAY"] = _display, ["PATH"] = "/usr/bin:/bin" }, TimeSpan.FromSeconds(20));
}
