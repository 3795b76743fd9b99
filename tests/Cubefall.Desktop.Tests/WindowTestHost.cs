using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// Runs the real game executable in a window of a virtual screen of its own (so window tests run side by
/// side without sharing a pointer or a keyboard focus), sends it real input with xdotool and takes
/// screenshots of its window with ImageMagick's import. Each host has its own fresh data folder.
/// </summary>
public sealed class WindowTestHost : IDisposable
{
    private readonly Process _process;
    private readonly VirtualScreen _screen;
    private readonly List<string> _output = [];

    private WindowTestHost(Process process, VirtualScreen screen, string dataDir, string shotDir)
    {
        _process = process;
        _screen = screen;
        DataDir = dataDir;
        ShotDir = shotDir;
    }

    /// <summary>The X display the game runs on (":N").</summary>
    public string Display => _screen.Display;

    public string DataDir { get; }

    /// <summary>Where this run's screenshots are kept for a person to look at.</summary>
    public string ShotDir { get; }

    /// <summary>The seed of every window test's run: its first match deals the T groups of the reference pictures.</summary>
    public const string REFERENCE_SEED = "21245660";

    public string WindowId { get; private set; } = "";

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Whether window tests can run here; when not, <paramref name="reason"/> says what is missing.</summary>
    public static bool CanRun(out string reason)
    {
        foreach (var tool in new[] { "Xvfb", "xdotool", "import" })
        {
            if (FindOnPath(tool) is null)
            {
                reason = $"Window test skipped: '{tool}' is not installed (./test installs xvfb, xdotool and imagemagick when run as root).";
                return false;
            }
        }

        if (GameDll() is null)
        {
            reason = "Window test skipped: the game executable was not built next to the tests.";
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>Starts the game, waits for its window, and presses Play on the menu so the first hanging group shows.</summary>
    public static WindowTestHost Start(string name, params string[] extraArgs) => Start(name, pressPlay: true, extraArgs);

    /// <summary>Starts the game and waits for its window; with <paramref name="pressPlay"/> it then leaves the menu for the board.</summary>
    public static WindowTestHost Start(string name, bool pressPlay, params string[] extraArgs) =>
        Start(name, NewDataDir(name), pressPlay, extraArgs);

    /// <summary>A fresh, empty data folder for one game.</summary>
    public static string NewDataDir(string name) => Path.Combine(TestFolders.New(name), "data");

    /// <summary>Starts the game on the given data folder (a second run of the same player).</summary>
    public static WindowTestHost Start(string name, string dataDir, bool pressPlay, params string[] extraArgs) =>
        Start(name, dataDir, pressPlay, ["--width", "540", "--height", "960", .. extraArgs], keepShots: false);

    /// <summary>
    /// Starts the game with exactly <paramref name="args"/> after the data folder, seed and frame budget
    /// (no window size unless given), on a screen of <paramref name="screenSize"/> pixels; with
    /// <paramref name="keepShots"/> the screenshots of an earlier run of the same name stay;
    /// <paramref name="environment"/> is added to the game's environment (a PATH with stand-in tools).
    /// </summary>
    public static WindowTestHost Start(string name, string dataDir, bool pressPlay, string[] args, bool keepShots, string screenSize = VirtualScreen.TALL,
        IReadOnlyDictionary<string, string>? environment = null) =>
        Start(name, dataDir, pressPlay, args, keepShots, screenSize, consentGiven: true, environment);

    /// <summary>Starts the game on the data folder (a fresh one when null) as the player left it: on a first start the consent prompt comes.</summary>
    public static WindowTestHost StartAsPlayerLeftIt(string name, string? dataDir = null) =>
        Start(name, dataDir ?? NewDataDir(name), pressPlay: false, ["--width", "540", "--height", "960"], keepShots: false, VirtualScreen.TALL, consentGiven: false);

    /// <summary>
    /// The game reads its remote table from the tests' content server on 127.0.0.1 and asks no time
    /// server; unless <paramref name="consentGiven"/> is false it starts as a player who accepted the
    /// consent prompt earlier, so the prompt does not cover what the test looks at. <paramref name="environment"/>
    /// is added to the game's environment (a PATH with stand-in tools).
    /// </summary>
    private static WindowTestHost Start(string name, string dataDir, bool pressPlay, string[] args, bool keepShots, string screenSize, bool consentGiven,
        IReadOnlyDictionary<string, string>? environment = null, bool retried = false)
    {
        var shotDir = Path.Combine(AppContext.BaseDirectory, "window-shots", name);
        Directory.CreateDirectory(dataDir);
        if (Directory.Exists(shotDir) && !keepShots)
        {
            Directory.Delete(shotDir, true);
        }

        Directory.CreateDirectory(shotDir);
        var screen = VirtualScreen.Start(screenSize);
        Process process;
        try
        {
            string[] services = ["--remote-config-url", TestContentServer.BaseUrl + "games/remote_configs", "--ntp-host", "", .. consentGiven ? ["--consent-given"] : Array.Empty<string>()];

            // The simulated ad networks have nothing to show unless a test asks for ads, so no banner moves the
            // interface, and the how-to-play stays shut unless a test asks for it (a later --how-to-play first-game).
            // The seed deals a T group first and another T as the next one, as the reference pictures show.
            process = StartGame(["--data-dir", dataDir, "--seed", REFERENCE_SEED, "--frames", "7200", "--how-to-play", "skip", .. services, "--ad", "all:fill=0", .. args], screen.Display, environment);
        }
        catch
        {
            screen.Dispose();
            throw;
        }

        var host = new WindowTestHost(process, screen, dataDir, shotDir);
        process.OutputDataReceived += (_, e) => host.Collect(e.Data);
        process.ErrorDataReceived += (_, e) => host.Collect(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            host.FindWindow();
        }
        catch (DisplayLostException) when (!retried)
        {
            // A virtual screen that let a probe in and then refused the game (seen when many start at the
            // same moment, and when another run's server still answered on the same display number): the
            // test starts once more on a fresh one.
            host.Dispose();
            return Start(name, dataDir, pressPlay, args, keepShots, screenSize, consentGiven, environment, retried: true);
        }

        host.WaitUntilSettled("started");
        if (pressPlay)
        {
            host.TapAt(UiLayout.MenuPlay);
            host.WaitUntilSettled("playing");
        }

        return host;
    }

    /// <summary>
    /// Waits until the window shows a picture that no longer changes: two screenshots a quarter of a
    /// second apart agree over the whole window (start-up, a window's animation or a screen switch is
    /// over). A loaded machine only makes this take longer, never makes a test act too early.
    /// </summary>
    public void WaitUntilSettled(string name, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        var whole = SKRectI.Create(0, 0, Width, Height);
        var previous = Screenshot(name);
        try
        {
            while (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(250);
                var next = Screenshot(name);
                var settled = Pictures.ChangedShare(previous, next, whole) < 0.0005 && !Pictures.IsBlank(next);
                previous.Dispose();
                previous = next;
                if (settled)
                {
                    return;
                }
            }
        }
        finally
        {
            previous.Dispose();
        }

        throw new TimeoutException($"The window kept changing (or stayed blank) for {seconds} s; screenshot {name} in {ShotDir}:\n{Output}");
    }

    /// <summary>A tap on the point given in reference units from the window's centre (see <see cref="UiLayout"/>).</summary>
    public void TapAt(System.Numerics.Vector2 fromCentre)
    {
        var p = UiLayout.ToWindow(fromCentre, Width, Height);
        Tap((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>
    /// Starts the game with exactly these arguments (for option and data-folder tests), on <paramref name="display"/>
    /// or the current one, with <paramref name="environment"/> added to its environment.
    /// </summary>
    public static Process StartGame(IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        // The game starts in the system's language: the tests pin it to English.
        info.Environment.Remove("LC_ALL");
        info.Environment.Remove("LC_MESSAGES");
        info.Environment["LANG"] = "C.UTF-8";
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        info.ArgumentList.Add(GameDll()!);

        // The tests read the game's log lines ("Group came to rest", ...) from its output.
        info.ArgumentList.Add("--verbose");
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
    }

    /// <summary>The game's output so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return string.Join('\n', _output);
            }
        }
    }

    /// <summary>How many lines of the game's output so far contain <paramref name="text"/>.</summary>
    public int OutputCount(string text)
    {
        lock (_output)
        {
            var count = 0;
            foreach (var line in _output)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Waits until <paramref name="count"/> lines of the game's output contain <paramref name="text"/> (a
    /// group came to rest, a save was written); fails with the output when that takes over <paramref name="seconds"/>.
    /// </summary>
    public void WaitForOutput(string text, int count = 1, double seconds = 15)
    {
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        while (OutputCount(text) < count)
        {
            if (Environment.TickCount64 > deadline || _process.HasExited)
            {
                Assert.Fail($"expected \"{text}\" {count} time(s) in the game's output within {seconds} s:\n{Output}");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Drops <paramref name="groups"/> groups with the drop key, spread over the columns (each slid by the
    /// arrow keys first, so the stack does not reach the top), each once the one before has come to rest
    /// (the game logs "Group came to rest"; a press while no group hangs does nothing, so the key is pressed
    /// again until the next one lands), then waits for the board's merges to end (a still picture).
    /// </summary>
    public void DropGroups(int groups)
    {
        const string REST = "Group came to rest";
        int[] slides = [0, -2, 2, -1, 1, -3, 3];
        for (var i = 0; i < groups; i++)
        {
            var target = OutputCount(REST) + 1;
            var slide = slides[i % slides.Length];
            for (var step = 0; step < Math.Abs(slide); step++)
            {
                Key(slide < 0 ? "Left" : "Right");
            }

            var deadline = Environment.TickCount64 + 15_000;
            do
            {
                if (Environment.TickCount64 > deadline)
                {
                    Assert.Fail($"group {i + 1} of {groups} did not come to rest within 15 s:\n{Output}");
                }

                Key("space");
            }
            while (!WaitUntil(() => OutputCount(REST) >= target, 0.4));
        }

        WaitUntilSettled("dropped");
    }

    /// <summary>Waits until <paramref name="path"/> exists and <paramref name="holds"/> holds for its text (a file the game writes); false when it never did.</summary>
    public static bool WaitForFile(string path, Func<string, bool>? holds = null, double seconds = 10) =>
        WaitUntil(() => File.Exists(path) && (holds is null || ReadShared(path) is { } text && holds(text)), seconds);

    private static string? ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// A click of no length at a point given in reference units from the window's centre: press and
    /// release reach the game together, between two of its frames (as a touchpad tap does).
    /// </summary>
    public void ClickAt(System.Numerics.Vector2 fromCentre)
    {
        var p = UiLayout.ToWindow(fromCentre, Width, Height);
        Xdotool("mousemove", "--window", WindowId, Num((int)MathF.Round(p.X)), Num((int)MathF.Round(p.Y)));
        Thread.Sleep(100);
        Xdotool("click", "1");
    }

    /// <summary>Several key presses in a row, each a real press and release.</summary>
    public void Keys(params string[] keys)
    {
        Xdotool("windowfocus", "--sync", WindowId);
        Thread.Sleep(50);
        foreach (var key in keys)
        {
            Xdotool("key", key);
            Thread.Sleep(180);
        }
    }

    /// <summary>The window's size as the X server has it now.</summary>
    public (int Width, int Height) WindowSize()
    {
        var geometry = Run("xdotool", "getwindowgeometry", "--shell", WindowId);
        int w = 0, h = 0;
        foreach (var line in geometry.Split('\n'))
        {
            var parts = line.Split('=');
            if (parts.Length == 2 && parts[0] == "WIDTH")
            {
                w = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            else if (parts.Length == 2 && parts[0] == "HEIGHT")
            {
                h = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }

        return (w, h);
    }

    /// <summary>The X screen's size.</summary>
    public (int Width, int Height) ScreenSize()
    {
        var parts = Run("xdotool", "getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Waits, up to <paramref name="seconds"/>, for <paramref name="condition"/> to hold; false when it never did.</summary>
    public static bool WaitUntil(Func<bool> condition, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(20);
        }

        return true;
    }

    /// <summary>The screenshot once <paramref name="condition"/> holds, taken again and again for up to <paramref name="seconds"/>.</summary>
    public SKBitmap WaitForShot(string name, Func<SKBitmap, bool> condition, string what, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var shot = Screenshot(name);
            if (condition(shot))
            {
                return shot;
            }

            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"{what} (screenshot {name} in {ShotDir}; game output:\n{Output})");
            }

            shot.Dispose();
            Thread.Sleep(200);
        }
    }

    /// <summary>Moves the mouse to (x, y) of the window without pressing (it leaves the buttons' hover look).</summary>
    public void MoveMouse(int x, int y) => Xdotool("mousemove", "--window", WindowId, Num(x), Num(y));

    /// <summary>A real mouse press and release in the middle of the window (a tap).</summary>
    public void Tap(int x, int y)
    {
        Xdotool("mousemove", "--window", WindowId, Num(x), Num(y));
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(80);
        Xdotool("mouseup", "1");

        // The game reads the pointer once a frame: the release must be seen where it happened.
        Thread.Sleep(150);
    }

    /// <summary>Presses at (x, y), moves by (dx, dy) in <paramref name="steps"/> steps a frame or two apart, releases.</summary>
    public void Drag(int x, int y, int dx, int dy, int steps)
    {
        Xdotool("mousemove", "--window", WindowId, Num(x), Num(y));
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(50);
        for (var i = 1; i <= steps; i++)
        {
            Xdotool("mousemove", "--window", WindowId, Num(x + (dx * i / steps)), Num(y + (dy * i / steps)));
            Thread.Sleep(30);
        }

        Thread.Sleep(50);
        Xdotool("mouseup", "1");
    }

    /// <summary>Turns the mouse wheel at (x, y) of the window: positive notches away from the player (up the list), negative toward.</summary>
    public void Wheel(int x, int y, int notches)
    {
        Xdotool("mousemove", "--window", WindowId, Num(x), Num(y));
        Thread.Sleep(100);
        Xdotool("click", "--repeat", Num(Math.Abs(notches)), "--delay", "60", notches > 0 ? "4" : "5");
        Thread.Sleep(150);
    }

    /// <summary>A real key press, sent to the game's window after giving it the keyboard focus.</summary>
    public void Key(string key)
    {
        Xdotool("windowfocus", "--sync", WindowId);
        Thread.Sleep(50);
        Xdotool("key", "--delay", "60", key);
    }

    /// <summary>Gives the game's window the keyboard focus: the app comes to the foreground (a resume when it was away).</summary>
    public void Focus()
    {
        Xdotool("windowraise", WindowId);
        Xdotool("windowfocus", "--sync", WindowId);
    }

    /// <summary>Gives the focus to the screen itself: the game's window goes to the background (a pause).</summary>
    public void FocusNothing()
    {
        // The pointer goes to the screen's empty lower part first: with the focus on the screen, the window
        // under the pointer would take the keys.
        var root = Run("xdotool", "search", "--maxdepth", "0", "--name", "").Trim().Split('\n')[0];
        Xdotool("mousemove", "540", "1800");
        Xdotool("windowfocus", "--sync", root);
    }

    /// <summary>The screenshot once <paramref name="condition"/> holds, taken again for up to <paramref name="seconds"/>; fails saying <paramref name="what"/>.</summary>
    public SKBitmap ScreenshotWhen(string name, Func<SKBitmap, bool> condition, string what, double seconds = 8)
    {
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        while (true)
        {
            var shot = Screenshot(name);
            if (condition(shot))
            {
                return shot;
            }

            if (Environment.TickCount64 > deadline)
            {
                Assert.Fail($"{what} (screenshot {name} in {ShotDir}; game output:\n{Output})");
            }

            shot.Dispose();
            Thread.Sleep(200);
        }
    }

    /// <summary>A screenshot of the window as the X server shows it, kept under <see cref="ShotDir"/>.</summary>
    public SKBitmap Screenshot(string name)
    {
        var path = Path.Combine(ShotDir, name + ".png");
        Run("import", "-window", WindowId, "png:" + path);
        return SKBitmap.Decode(path) ?? throw new InvalidOperationException($"Screenshot {path} could not be read.");
    }

    /// <summary>
    /// Ends the game the way closing its window does (the loop ends, the scene is told it quits, the game
    /// saves). Without a window manager nobody delivers the close button's message, so the terminal's
    /// signal, which takes the same path, stands in for it. Returns the exit code.
    /// </summary>
    public int CloseGracefully() => CloseWithSignal("TERM");

    /// <summary>Ends the game with the terminal's <paramref name="signal"/> ("TERM", "INT", …) and returns the exit code.</summary>
    public int CloseWithSignal(string signal)
    {
        Run("kill", "-" + signal, Num(_process.Id));
        if (!_process.WaitForExit(15000))
        {
            throw new InvalidOperationException("The game did not end within 15 s of being closed.");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The exit code once the game has ended by itself within <paramref name="milliseconds"/>, else null.</summary>
    public int? WaitForExit(int milliseconds) => _process.WaitForExit(milliseconds) ? _process.ExitCode : null;

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
        _screen.Dispose();
    }

    private void Collect(string? line)
    {
        if (line is not null)
        {
            lock (_output)
            {
                _output.Add(line);
            }
        }
    }

    private void FindWindow()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited)
            {
                _process.WaitForExit();
                var message = $"The game ended before its window appeared (exit {_process.ExitCode}):\n{Output}";
                var lost = _process.ExitCode == DesktopGame.EXIT_NO_DISPLAY || Output.Contains("Failed to open display", StringComparison.Ordinal);
                throw lost ? new DisplayLostException(message) : new InvalidOperationException(message);
            }

            // Both criteria must hold (xdotool takes any one of them otherwise): with two games running, the name alone finds either.
            var ids = Run("xdotool", "search", "--all", "--onlyvisible", "--pid", Num(_process.Id), "--name", "^Cubefall( [0-9.]+)?$").Trim();
            if (ids.Length > 0)
            {
                WindowId = ids.Split('\n')[0].Trim();
                (Width, Height) = WindowSize();
                return;
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"The game's window did not appear within 20 s:\n{Output}");
    }

    private void Xdotool(params string[] args) => Run("xdotool", args);

    /// <summary>The window's title as the X server has it.</summary>
    public string WindowTitle() => Run("xdotool", "getwindowname", WindowId).Trim();

    private string Run(string tool, params string[] args) => RunOn(_screen.Display, tool, args);

    private static string RunOn(string? display, string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15000))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish.");
        }

        if (p.ExitCode != 0 && tool != "xdotool")
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {stderr.Result}");
        }

        return stdout.Result;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);

    /// <summary>The game's own build beside the tests' (same configuration), or null when it was not built.</summary>
    public static string? GameDllPath() => GameDll();

    /// <summary>The game's own build beside the tests' (same configuration).</summary>
    private static string? GameDll()
    {
        var here = AppContext.BaseDirectory;
        var local = Path.Combine(here, "Cubefall.Desktop.dll");
        var config = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cubefall.sln")))
            {
                var built = Path.Combine(dir.FullName, "src", "Cubefall.Desktop", "bin", config, "net10.0", "Cubefall.Desktop.dll");
                return File.Exists(built) ? built : File.Exists(local) ? local : null;
            }
        }

        return File.Exists(local) ? local : null;
    }
}

/// <summary>The game found no display on the test's own virtual screen.</summary>
public sealed class DisplayLostException(string message) : InvalidOperationException(message);

/// <summary>A test of the real window; skipped, with the reason shown, where no display or X tools exist.</summary>
public class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowTestHost.CanRun(out var reason))
        {
            Skip = reason;
        }
    }
}

/// <summary>A theory of the real window; skipped, with the reason shown, where no display or X tools exist.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowTestHost.CanRun(out var reason))
        {
            Skip = reason;
        }
    }
}

/// <summary>
/// An Xvfb server of one window test's own: it picks a free display number itself and ends with the test.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The usual screen, a phone's shape; and one for wide windows.</summary>
    public const string TALL = "1080x1920";
    public const string WIDE = "1920x1080";

    public string Display { get; }

    public static VirtualScreen Start(string size = TALL)
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without -noreset the server resets when its last client leaves (the probe below), and a game
        // that connects during that reset is turned away ("Failed to open display").
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", size + "x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(a);
        }

        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || number.Trim().Length == 0)
        {
            server.Kill();
            server.Dispose();
            throw new TimeoutException("Xvfb did not report its display within 20 s.");
        }

        // The number comes once the server listens; wait until a client is really let in before the game tries.
        var screen = new VirtualScreen(server, ":" + number.Trim());
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!screen.Answers())
        {
            if (DateTime.UtcNow > deadline || server.HasExited)
            {
                screen.Dispose();
                throw new TimeoutException($"Xvfb on {screen.Display} did not take a client within 20 s.");
            }

            Thread.Sleep(100);
        }

        return screen;
    }

    private bool Answers()
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("getdisplaygeometry");
        info.Environment["DISPLAY"] = Display;
        using var probe = Process.Start(info)!;
        probe.StandardOutput.ReadToEnd();
        probe.StandardError.ReadToEnd();
        probe.WaitForExit();
        return probe.ExitCode == 0;
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _server.Dispose();
    }
}

/// <summary>
/// Tests that change the test process's environment variables, which every game a window test starts
/// inherits: they run alone, after the others. Window tests themselves need no collection (each game
/// has a screen, a data folder and a pointer of its own), so they run side by side.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string NAME = "Process environment";
}
