/*
 * Runs the content server as a console program until it's told to stop. Main reads the options,
 * registers the signal handlers, starts the server and then waits on one completion source.
 * SIGINT, SIGTERM and, if asked for, the end of standard input all complete that source. The
 * server is then disposed and the exit code is 0; a bad option gives 2 before anything starts.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Cubefall.ContentServer;

public static class Program
{
    private const string USAGE = """
        Usage: Cubefall.ContentServer [--root DIR] [--port N] [--url-file FILE] [--until-stdin-closes]
          --root DIR            the folder to serve (default: the sample content beside the server)
          --port N              the port on 127.0.0.1 (default 0: a free one)
          --url-file FILE       write the server's base address into FILE once it listens
          --until-stdin-closes  also stop when standard input closes (a parent that ends takes the server along)
        The server stops on Ctrl+C (SIGINT) or SIGTERM, with exit code 0.
        """;

    public static async Task<int> Main(string[] args)
    {
        var root = ContentServer.DefaultRoot;
        var port = 0;
        string? urlFile = null;
        var untilStdinCloses = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument; the guards below then fail and the
            // default case reports it as incomplete.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--root" when value is not null:
                    root = value;
                    i++;
                    break;
                // NumberStyles.None takes digits only, so "-1" fails to parse, while "65536"
                // parses but fails the bound; both end in the default case.
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535:
                    i++;
                    break;
                case "--url-file" when value is not null:
                    urlFile = value;
                    i++;
                    break;
                case "--until-stdin-closes":
                    untilStdinCloses = true;
                    break;
                default:
                    await Console.Error.WriteLineAsync($"Unknown or incomplete option '{args[i]}'.\n{USAGE}").ConfigureAwait(false);
                    return 2;
            }
        }

        // The signals are taken before the server starts, so one that comes early still stops it cleanly.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Runs on a signal thread. The source runs its continuations asynchronously, so Main's
        // shutdown doesn't run inside this handler.
        void Stop(PosixSignalContext context)
        {
            // Without this the default handling would end the process before the server is
            // disposed.
            context.Cancel = true;
            // Several triggers may fire; a second one is ignored here, where SetResult would
            // throw.
            stop.TrySetResult();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        // The block disposes the server before the closing message is written, while the signal
        // handlers stay registered until Main returns.
        await using (var server = await ContentServer.StartAsync(root, port).ConfigureAwait(false))
        {
            await Console.Out.WriteLineAsync($"Serving {server.Root} at {server.BaseUrl}").ConfigureAwait(false);
            if (urlFile is not null)
            {
                // Written only after the start has finished, so whoever reads the address finds
                // the server listening.
                await File.WriteAllTextAsync(urlFile, server.BaseUrl).ConfigureAwait(false);
            }

            if (untilStdinCloses)
            {
                // A thread of its own: a read of standard input cannot be cancelled, and it must not hold up the exit.
                var reader = new Thread(() =>
                {
                    WaitForStdinToClose();
                    stop.TrySetResult();
                }) { IsBackground = true, Name = "stdin watch" };
                reader.Start();
            }

            await stop.Task.ConfigureAwait(false);
        }

        await Console.Out.WriteLineAsync("Content server stopped.").ConfigureAwait(false);
        return 0;
    }

    // Reads and drops standard input until it closes.
    private static void WaitForStdinToClose()
    {
        var buffer = new char[256];
        // Read blocks until input comes and gives 0 only at the end. If the input is already
        // closed, it returns at once and the server stops right after its start.
        while (Console.In.Read(buffer, 0, buffer.Length) > 0)
        {
        }
    }
}
