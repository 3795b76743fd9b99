/*
 * Builds and runs the web application around one game store. StartAsync opens or takes the store,
 * migrates it, lets Build wire up services, middleware and routes, starts listening and only then
 * returns an instance. A request passes the log step, the exception handler, the response headers
 * and the rate limiter on its way to a route. The instance owns both the application and the
 * store, and DisposeAsync ends them in that order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Threading.RateLimiting;
using Cubefall.Server.Api;
using Cubefall.Server.Auth;
using Cubefall.Server.Pages;
using Cubefall.Server.Storage;
using Cubefall.Server.Verification;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Cubefall.Server;

/// <summary>
/// The online game services as one running web application: the routes under <c>/v1</c>, the public
/// board pages, and around them the rate limits, the error replies that never show internals and one
/// log line per request (method, path, status, time, account; never a token).
/// </summary>
public sealed class ServerApp : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ServerApp(WebApplication app, IGameStore store, string baseUrl)
    {
        _app = app;
        Store = store;
        BaseUrl = baseUrl;
    }

    /// <summary>The address the server answers on, without a trailing slash.</summary>
    public string BaseUrl { get; }

    public IGameStore Store { get; }

    /// <summary>Opens the store (the one the options name unless one is given), applies its migrations and starts listening.</summary>
    public static async Task<ServerApp> StartAsync(ServerOptions options, IReplayVerifier rules, TimeProvider? clock = null,
        Action<ILoggingBuilder>? logging = null, IGameStore? store = null, CancellationToken cancel = default)
    {
        clock ??= TimeProvider.System;
        store ??= StoreFactory.Open(options.Database, clock);
        try
        {
            // Runs before the app listens, so no request can meet a missing table.
            await store.MigrateAsync(cancel).ConfigureAwait(false);
            var app = Build(options, store, rules, clock, logging);
            await app.StartAsync(cancel).ConfigureAwait(false);
            // Read after the start, because with port 0 the real port is known only then. With
            // several addresses the first one is kept.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new ServerApp(app, store, address.TrimEnd('/'));
        }
        catch
        {
            // No instance exists yet to own the store, so a failed start closes it here, including
            // one the caller passed in.
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static WebApplication Build(ServerOptions options, IGameStore store, IReplayVerifier rules, TimeProvider clock, Action<ILoggingBuilder>? logging)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { EnvironmentName = Environments.Production });
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Kestrel has one cap for all requests, so it takes the largest of the three limits:
            // with the defaults, 262144 from 262144, 262144 and 65536. A lower cap would refuse
            // bodies that a route is meant to take.
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxReplayBytes, Math.Max(options.MaxSaveBytes, options.MaxJsonBytes));
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A caller's logging setup takes the place of the console logger and is not added to it.
        if (logging is null)
        {
            builder.Logging.AddSimpleConsole(c =>
            {
                c.SingleLine = true;
                c.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
                c.UseUtcTimestamp = true;
            });
        }
        else
        {
            logging(builder.Logging);
        }

        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(rules);
        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton<BoardsCache>();
        builder.Services.AddSingleton<TopCache>();
        builder.Services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // A request needs a permit from both limiters. The token is hashed before it becomes a
            // partition key, so the limiter does not keep the token itself, and a request without
            // a token counts against its address only.
            limits.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PerMinute(options.RequestsPerMinutePerAddress, c => "address:" + (c.Connection.RemoteIpAddress?.ToString() ?? "")),
                PerMinute(options.RequestsPerMinutePerAccount, c => Tokens.FromHeader(c.Request.Headers.Authorization) is { } token
                    ? "account:" + Convert.ToHexString(Tokens.Hash(token))
                    : null));
            limits.OnRejected = async (rejected, cancel) =>
            {
                // Falls back to the full window length when the limiter gives no waiting time.
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromMinutes(1);
                // Rounds up to whole seconds and to at least 1, so a client does not come back too
                // early: 12.3 seconds is sent as 13.
                rejected.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                await rejected.HttpContext.Response.WriteAsJsonAsync(new Replies.ErrorReply("too many requests: try again later"), cancel).ConfigureAwait(false);
            };
        });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILogger<ServerApp>>();
        // Stands outside the exception handler, so the logged time covers the whole request and
        // the logged status is the 500 that the handler sets.
        app.Use(async (context, next) =>
        {
            var start = Stopwatch.GetTimestamp();
            try
            {
                await next(context).ConfigureAwait(false);
            }
            finally
            {
                // The account is looked up under its type as the key; a request that carries none
                // is logged with a dash.
                var account = context.Items.TryGetValue(typeof(Account), out var known) && known is Account a ? a.Id : "-";
                log.LogInformation("{Method} {Path} {Status} {ElapsedMs:0.0} ms account {Account} from {Address}",
                    context.Request.Method, context.Request.Path.Value, context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(start).TotalMilliseconds, account, context.Connection.RemoteIpAddress);
            }
        });
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = context =>
            {
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return context.Response.WriteAsJsonAsync(new Replies.ErrorReply("the server failed to answer this request"));
            },
        });
        // Sets the headers before the next step runs, because they can't change once the response
        // has begun. Standing ahead of the rate limiter, it also covers the 429 replies.
        app.Use((context, next) =>
        {
            context.Response.Headers.XContentTypeOptions = "nosniff";
            context.Response.Headers.CacheControl = "no-store";
            return next(context);
        });
        app.UseRateLimiter();

        var v1 = app.MapGroup("/v1");
        AccountRoutes.Map(v1, options);
        MatchRoutes.Map(v1, options, clock);
        BoardRoutes.Map(v1);
        SaveRoutes.Map(v1, options, clock);
        AchievementRoutes.Map(v1, clock);
        EventRoutes.Map(v1, options, clock);
        BoardPages.Map(app);
        return app;
    }

    /// <summary>
    /// Gives each key its own one-minute window. A limit of 0 or a null key means no limit for that
    /// request. Nothing is queued: with 300 permits, request 301 in the same window is refused at
    /// once.
    /// </summary>
    private static PartitionedRateLimiter<HttpContext> PerMinute(int permits, Func<HttpContext, string?> key) =>
        PartitionedRateLimiter.Create<HttpContext, string>(context =>
            permits <= 0 || key(context) is not { } partition
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetFixedWindowLimiter(partition, _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = permits,
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                }));

    public async ValueTask DisposeAsync()
    {
        // The store goes last, since requests that are still finishing during the stop may need
        // it.
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        await Store.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Asks the server to stop; <see cref="WaitForShutdownAsync"/> then returns.</summary>
    public void Stop() => _app.Lifetime.StopApplication();

    /// <summary>Runs until the host is told to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();
}
