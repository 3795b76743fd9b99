/*
 * Runs the content server as a separate dotnet process and tests it from outside through HTTP,
 * signals, standard input and its exit code. Server.Start launches the program on a temporary root
 * folder and waits for the URL file, from which Get builds its requests. Output and error lines
 * are collected in the background and can be read once the process has ended. One test stops the
 * server in three ways, the other asks for files through links that lead out of the root or stay
 * within it.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The content server as its own program: it ends at once and cleanly however it is told to stop, and
/// a symbolic link in its folder never hands out a file from outside it.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class ContentServerProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cubefall-content-server-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this removes one case's folder. The
    /// recursive delete removes symbolic links themselves and does not follow them, which matters
    /// for the links to /etc and to the parent folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("stdin close")]
    public void Stops_within_a_second_with_exit_code_0(string how)
    {
        var root = Directory.CreateDirectory(Path.Combine(_folder, "root")).FullName;
        File.WriteAllText(Path.Combine(root, "hello.txt"), "hello");
        using var server = Server.Start(root, Path.Combine(_folder, "url"));
        // An answered request proves that the server is really serving before it is told to stop.
        Assert.Equal("hello", server.Get("hello.txt").Body);

        if (how.EndsWith("stdin close", StringComparison.Ordinal))
        {
            server.Process.StandardInput.Close();
        }
        else
        {
            using var kill = Process.Start("kill", ["-" + how, server.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }

        Assert.True(server.Process.WaitForExit(TimeSpan.FromSeconds(1)), $"The server still runs a second after {how}.");
        // The wait with a time limit can return before the last output lines have been delivered.
        // This one without a limit also waits for the redirected streams to end, so the checks of
        // Errors and Output see the complete text.
        server.Process.WaitForExit();
        Assert.Equal(0, server.Process.ExitCode);
        Assert.DoesNotContain("Exception", server.Errors, StringComparison.Ordinal);
        Assert.Contains("Content server stopped.", server.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Never_follows_a_symbolic_link_out_of_its_folder()
    {
        var root = Directory.CreateDirectory(Path.Combine(_folder, "root")).FullName;
        var inside = Directory.CreateDirectory(Path.Combine(root, "inside")).FullName;
        File.WriteAllText(Path.Combine(_folder, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(inside, "page.txt"), "page");
        // Relative link targets count from the folder that holds the link, so this one leads from
        // root to the secret beside it. The links below cover an absolute target, a linked folder,
        // a system folder and a chain: chain.txt leads to inside/chain2.txt, which leads two
        // levels up to secret.txt.
        File.CreateSymbolicLink(Path.Combine(root, "secret.txt"), "../secret.txt");
        File.CreateSymbolicLink(Path.Combine(root, "absolute.txt"), Path.Combine(_folder, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "up"), "..");
        Directory.CreateSymbolicLink(Path.Combine(inside, "etc"), "/etc");
        File.CreateSymbolicLink(Path.Combine(root, "chain.txt"), "inside/chain2.txt");
        File.CreateSymbolicLink(Path.Combine(inside, "chain2.txt"), "../../secret.txt");
        File.CreateSymbolicLink(Path.Combine(root, "page-link.txt"), "inside/page.txt");
        Directory.CreateSymbolicLink(Path.Combine(root, "inside-link"), "inside");

        using var server = Server.Start(root, Path.Combine(_folder, "url"));
        // Each path must answer 404, as if the file did not exist; the body goes into the failure
        // text to show what was handed out.
        foreach (var path in new[] { "secret.txt", "absolute.txt", "up/secret.txt", "inside/etc/hostname", "chain.txt" })
        {
            var (status, body) = server.Get(path);
            Assert.True(status == 404, $"{path} answered {status}: {body}");
        }

        // Links that stay inside the folder are ordinary files of it.
        Assert.Equal("page", server.Get("page-link.txt").Body);
        Assert.Equal("page", server.Get("inside-link/page.txt").Body);
    }

    /// <summary>The built server started as a program, stopped hard if a test leaves it running.</summary>
    private sealed class Server : IDisposable
    {
        private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
        /// <summary>
        /// Filled by the process's output events on other threads while a test may read, so access
        /// to both lists goes through a lock on the list itself.
        /// </summary>
        private readonly List<string> _output = [];
        private readonly List<string> _errors = [];

        private Server(Process process, string baseUrl)
        {
            Process = process;
            BaseUrl = baseUrl;
        }

        public Process Process { get; }

        public string BaseUrl { get; }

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

        public string Errors
        {
            get
            {
                lock (_errors)
                {
                    return string.Join('\n', _errors);
                }
            }
        }

        public static Server Start(string root, string urlFile)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Cubefall.ContentServer.dll");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // With --until-stdin-closes the redirected input stays open as long as the test holds
            // it, and closing it is one of the ways to stop the server.
            foreach (var a in new[] { dll, "--root", root, "--url-file", urlFile, "--until-stdin-closes" })
            {
                info.ArgumentList.Add(a);
            }

            var process = Process.Start(info)!;
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // The URL file is the sign that the server is ready. An empty file does not count,
            // because it can exist before its text has been written.
            while (!File.Exists(urlFile) || new FileInfo(urlFile).Length == 0)
            {
                if (process.HasExited || DateTime.UtcNow > deadline)
                {
                    throw new InvalidOperationException("The content server did not start: " + process.StandardError.ReadToEnd());
                }

                Thread.Sleep(20);
            }

            var server = new Server(process, File.ReadAllText(urlFile).Trim());
            // Event reading starts only after the wait, because the failure path above reads
            // StandardError directly and a stream cannot be read both ways. Lines written earlier
            // wait in the pipe and arrive now.
            process.OutputDataReceived += (_, e) => Add(server._output, e.Data);
            process.ErrorDataReceived += (_, e) => Add(server._errors, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return server;
        }

        public (int Status, string Body) Get(string path)
        {
            // The path is appended without a separator, so the address in the URL file has to end
            // with a slash.
            using var response = _http.GetAsync(BaseUrl + path).GetAwaiter().GetResult();
            return ((int)response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
            }

            Process.WaitForExit();
            Process.Dispose();
        }

        /// <summary>
        /// The event delivers null when a stream ends, which is not a line and is dropped.
        /// </summary>
        private static void Add(List<string> lines, string? line)
        {
            if (line is not null)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        }
    }
}
