/*
 * Starts the real server for a test and captures what it logs. StartAsync makes a temporary
 * folder, applies the test's changes to the options, optionally wraps the store, and returns a
 * RunningServer whose Http points at the address actually bound. NewPlayerAsync then registers
 * accounts over HTTP, as a game would. LogLines is the logging provider handed to the server, and
 * its sinks write to one queue.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Cubefall.Server.Storage;
using Cubefall.Server.Verification;
using Microsoft.Extensions.Logging;

namespace Cubefall.Server.Tests;

/// <summary>A real server on a free loopback port, over a fresh SQLite file, with the log lines it wrote.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly string _folder;

    private RunningServer(ServerApp app, string folder, HttpClient http, LogLines log)
    {
        App = app;
        _folder = folder;
        Http = http;
        Log = log;
    }

    public ServerApp App { get; }

    public HttpClient Http { get; }

    public LogLines Log { get; }

    public static async Task<RunningServer> StartAsync(IReplayVerifier? rules = null, Action<ServerOptions>? tune = null,
        Func<IGameStore, IGameStore>? wrapStore = null, string? database = null)
    {
        var folder = Directory.CreateTempSubdirectory("cubefall-server-").FullName;
        // Port 0 lets the system choose, so the real address is known from app.BaseUrl after the
        // start.
        var options = new ServerOptions { Database = database ?? "sqlite:" + Path.Combine(folder, "server.db"), Urls = "http://127.0.0.1:0" };
        // Runs after the defaults and before the store is opened, so a changed Database counts for
        // both the wrapped store and the server.
        tune?.Invoke(options);
        var log = new LogLines();
        // Without wrapStore this stays null and no store is opened here, because the
        // null-conditional call skips its argument as well.
        IGameStore? store = wrapStore?.Invoke(StoreFactory.Open(options.Database, TimeProvider.System));
        var app = await ServerApp.StartAsync(options, rules ?? new GameReplayVerifier(), TimeProvider.System, l => l.AddProvider(log), store);
        var http = new HttpClient { BaseAddress = new Uri(app.BaseUrl) };
        return new RunningServer(app, folder, http, log);
    }

    /// <summary>A new account's client: its own HttpClient carrying its token.</summary>
    public async Task<Player> NewPlayerAsync(string name)
    {
        var reply = await Http.PostAsJsonAsync("/v1/accounts", new { name });
        reply.EnsureSuccessStatusCode();
        var body = await reply.Content.ReadFromJsonAsync<JsonElement>();
        // A separate client keeps the token off the shared Http, which goes on sending requests
        // without one.
        var client = new HttpClient { BaseAddress = Http.BaseAddress };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", body.GetProperty("token").GetString());
        return new Player(body.GetProperty("accountId").GetString()!, body.GetProperty("token").GetString()!, client);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The server stops before the folder is deleted, since its default database file is in
        // there.
        await App.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>
/// Http already sends Token as its bearer header, so requests made through it act as the account
/// Id.
/// </summary>
public sealed record Player(string Id, string Token, HttpClient Http);

/// <summary>Every line the server logged, formatted, for tests that read the log.</summary>
public sealed class LogLines : ILoggerProvider
{
    /// <summary>
    /// Shared by the sinks of all categories; a concurrent queue, as server threads log at the same
    /// time.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Sink(_lines);

    public void Dispose()
    {
    }

    private sealed class Sink(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception's full text follows the message, so a test can search for it too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
