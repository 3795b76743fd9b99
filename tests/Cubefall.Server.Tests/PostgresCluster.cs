/*
 * Starts a private PostgreSQL server for the tests and hands out databases on it. InitializeAsync
 * finds the binaries, creates the data folder and starts the server; without binaries it just
 * records the reason in Unavailable, which NewDatabaseAsync later throws. The collection shares
 * one instance between its test classes, so the port and the database counter are common to them.
 * DisposeAsync stops the server before it deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Cubefall.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for the test run: <c>initdb</c> in a temporary folder, started on a
/// free loopback port (as the <c>postgres</c> user when the tests run as root, since the server
/// refuses root), stopped and removed afterwards. Each caller gets a fresh database of its own.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    /// <summary>
    /// Null until a cluster folder is made, which tells DisposeAsync whether there is anything to
    /// stop.
    /// </summary>
    private string? _folder;
    private string? _bin;
    private int _port;
    private int _databases;

    /// <summary>Why the cluster could not start, or null when it runs.</summary>
    public string? Unavailable { get; private set; }

    public async Task InitializeAsync()
    {
        _bin = FindBinaries();
        if (_bin is null)
        {
            Unavailable = "PostgreSQL's initdb and pg_ctl were not found (install the postgresql package)";
            return;
        }

        _folder = Directory.CreateTempSubdirectory("cubefall-pg-").FullName;
        var asRoot = Environment.UserName == "root";
        if (asRoot)
        {
            // The new folder belongs to root, and initdb running as postgres could not write to
            // it. The chown itself needs root, so it does not switch user.
            await RunAsync("chown", ["-R", "postgres:postgres", _folder], asPostgres: false).ConfigureAwait(false);
        }

        var data = Path.Combine(_folder, "data");
        // Names the superuser that ConnectionString logs in as; with trust authentication that
        // string needs no password.
        await RunAsync(Path.Combine(_bin, "initdb"), ["-D", data, "-U", "cubefall", "--auth=trust", "-E", "UTF8", "--no-sync", "--locale=C"], asRoot)
            .ConfigureAwait(false);
        _port = FreePort();
        // With -w the command returns once the server accepts connections, or fails after 30
        // seconds. The socket goes into the temporary folder through -k. Syncing is off because
        // the data is thrown away, and 200 connections match four full pools of 50.
        await RunAsync(Path.Combine(_bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "30",
            "-o", $"-c listen_addresses=127.0.0.1 -p {_port} -k {_folder} -c fsync=off -c synchronous_commit=off -c max_connections=200", "start"], asRoot)
            .ConfigureAwait(false);
    }

    /// <summary>The connection string of a new, empty database.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        if (Unavailable is not null)
        {
            throw new InvalidOperationException(Unavailable);
        }

        // Gives names such as test_4321_1. The atomic increment keeps parallel callers apart, and
        // the name holds nothing that needs quoting in CREATE DATABASE, which takes no parameters.
        var name = $"test_{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        // A database is created over a connection to an existing one; initdb always makes the one
        // called postgres.
        await using (var admin = new NpgsqlConnection(ConnectionString("postgres")))
        {
            await admin.OpenAsync().ConfigureAwait(false);
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        return ConnectionString(name);
    }

    /// <summary>
    /// Npgsql keeps a pool for each distinct connection string, so each database has its own,
    /// limited to 50.
    /// </summary>
    private string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={_port};Username=cubefall;Database={database};Pooling=true;Maximum Pool Size=50";

    public async Task DisposeAsync()
    {
        if (_folder is null || _bin is null)
        {
            return;
        }

        // Closes the idle pooled connections before their server goes away.
        NpgsqlConnection.ClearAllPools();
        try
        {
            // Immediate mode skips the clean shutdown, as the data is deleted next; -w waits for
            // the server to end before that.
            await RunAsync(Path.Combine(_bin, "pg_ctl"), ["-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop"],
                Environment.UserName == "root").ConfigureAwait(false);
        }
        finally
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // The newest packaged server first, then whatever the PATH offers.
    private static string? FindBinaries()
    {
        // Versions are compared as numbers, so 16 comes before 9, which a text sort would reverse.
        // A folder whose name is not a number counts as 0.
        var packaged = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0)
                .FirstOrDefault()
            : null;
        if (packaged is not null)
        {
            return packaged;
        }

        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    private static async Task RunAsync(string program, IReadOnlyList<string> args, bool asPostgres)
    {
        // For the postgres user the command becomes runuser -u postgres -- program, followed by
        // the program's own arguments.
        var info = new ProcessStartInfo(asPostgres ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asPostgres)
        {
            foreach (var a in new[] { "-u", "postgres", "--", program })
            {
                info.ArgumentList.Add(a);
            }
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
        // Both streams are read while the program runs, since a full pipe would block it and the
        // wait would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // After 60 seconds the wait throws a cancellation; this is longer than pg_ctl's own limit
        // of 30.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {await errors.ConfigureAwait(false)}{await output.ConfigureAwait(false)}");
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>The test classes that share the run's one PostgreSQL cluster.</summary>
[CollectionDefinition(NAME)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string NAME = "PostgreSQL cluster";
}
