using System.Diagnostics;
using System.Runtime.Versioning;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// One run of the real game executable whose every output line is kept as it arrives, so that a test can
/// wait for a line with a bound, kill the game at a chosen moment and read what it said up to then.
/// When the tests run as root, a run can be made as the unprivileged user "nobody", for whom file modes
/// hold (root may read and write anything).
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];

    private GameProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Whether this test run has root's powers over files (then <c>unprivileged</c> runs are made as nobody).</summary>
    public static bool IsRoot => Environment.UserName == "root";

    public int ExitCode => _process.ExitCode;

    /// <summary>The process id (of setpriv's child as well: setpriv runs the game in its own place).</summary>
    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>The lines so far, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public string Output => string.Join('\n', Lines);

    /// <summary>
    /// Starts the game with <paramref name="args"/> on the X display <paramref name="display"/> (a test's own
    /// <see cref="VirtualScreen"/>); <paramref name="environment"/> entries override (null removes).
    /// </summary>
    /// <remarks>
    /// The game is given --verbose (unless <paramref name="verbose"/> is false), so that its output holds
    /// every log line the tests wait for; without it the terminal shows only warnings and errors.
    /// </remarks>
    public static GameProcess Start(IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string?>? environment = null, bool unprivileged = false, bool verbose = true)
    {
        var dll = WindowTestHost.GameDllPath() ?? throw new InvalidOperationException("The game executable was not built next to the tests.");
        var asNobody = unprivileged && IsRoot;
        var info = new ProcessStartInfo(asNobody ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asNobody)
        {
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" })
            {
                info.ArgumentList.Add(a);
            }

            // Nobody's home does not exist: the runtime and the cache folder get a place of their own.
            var home = TestFolders.New("nobody-home");
            File.SetUnixFileMode(home, (UnixFileMode)0x1FF);
            info.Environment["HOME"] = home;
            info.Environment["XDG_CACHE_HOME"] = home;
            info.Environment["DOTNET_CLI_HOME"] = home;
        }

        info.ArgumentList.Add(dll);
        if (verbose)
        {
            info.ArgumentList.Add("--verbose");
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            info.Environment[key] = value;
        }

        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("The game did not start."));
    }

    /// <summary>Waits until a line matches; false when the game ended or the time ran out first.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (Lines.Any(match))
            {
                return true;
            }

            if (_process.HasExited)
            {
                // The last lines may still be on their way from the pipes.
                _process.WaitForExit();
                return Lines.Any(match);
            }

            Thread.Sleep(20);
        }

        return false;
    }

    /// <summary>Waits for the game to end by itself; the exit code, or throws when it does not end in time.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            throw new TimeoutException($"The game did not end within {timeout.TotalSeconds:F0} s:\n{Output}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the game at once with SIGKILL, as a crash or a power cut would, and waits for it to be gone.</summary>
    public void KillHard()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            KillHard();
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is not null)
        {
            lock (_lines)
            {
                _lines.Add(line);
            }
        }
    }
}
