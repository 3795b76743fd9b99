/*
 * Runs the server as a process: reads the options, starts the app, prints its address, waits for a
 * stop and disposes the app. The exit code is 0 after help or a stop, 2 for bad options and 1 for
 * a failed start.
 */
using Cubefall.Server;
using Cubefall.Server.Verification;

if (args.Contains("--help"))
{
    await Console.Out.WriteLineAsync(ServerOptions.USAGE).ConfigureAwait(false);
    return 0;
}

var options = ServerOptions.Parse(args, out var error);
if (options is null)
{
    await Console.Error.WriteLineAsync(error + "\n" + ServerOptions.USAGE).ConfigureAwait(false);
    return 2;
}

ServerApp server;
try
{
    server = await ServerApp.StartAsync(options, new GameReplayVerifier()).ConfigureAwait(false);
}
catch (Exception e) when (e is IOException or ArgumentException or System.Data.Common.DbException or InvalidOperationException)
{
    await Console.Error.WriteLineAsync("cubefall-server could not start: " + e.Message).ConfigureAwait(false);
    return 1;
}

await using (server.ConfigureAwait(false))
{
    // Prints just the word before the first colon, because a connection string can hold a
    // password.
    await Console.Out.WriteLineAsync($"cubefall-server answers at {server.BaseUrl} ({options.Database.Split(':')[0]})").ConfigureAwait(false);
    if (options.UrlFile is not null)
    {
        await File.WriteAllTextAsync(options.UrlFile, server.BaseUrl).ConfigureAwait(false);
    }

    if (options.UntilStdinCloses)
    {
        // Discards input until a read returns 0, the end of the stream.
        _ = Task.Run(async () =>
        {
            var buffer = new char[256];
            while (await Console.In.ReadAsync(buffer, 0, buffer.Length).ConfigureAwait(false) > 0)
            {
            }

            server.Stop();
        });
    }

    await server.WaitForShutdownAsync().ConfigureAwait(false);
}

return 0;
