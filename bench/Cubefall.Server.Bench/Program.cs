/*
 * Starts the server inside this process and drives it over HTTP through one shared client. The
 * load runs in two timed phases with the untimed playing of replays between them: the first fills
 * accounts and tickets, the playing turns tickets into replays, and the second sends those, so the
 * order is fixed. ForEachPlayerAsync limits how many players are active, and Latencies collects
 * the times. A board above zero adds a seeded read test with figures of its own. The report is
 * written only at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Cubefall.Server;
using Cubefall.Server.Verification;
using Cubefall.Server.Bench;
using Cubefall.Server.Tests;

// The online services under load: simulated players against a real server on 127.0.0.1, then the
// board's reads with a million scores stored. Prints the figures as Markdown.
// Usage: Cubefall.Server.Bench --db sqlite:PATH|postgres:CONNECTION [--players N] [--matches N] [--concurrency N] [--board N]
var db = "";
int players = 1000, matches = 2, concurrency = 64, board = 1_000_000, reads = 2000, readConcurrency = 1;
// Options come as name and value pairs, hence the step of two; a repeated option keeps its last
// value.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    var v = args[i + 1];
    switch (args[i])
    {
        case "--db": db = v; break;
        case "--players": players = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--matches": matches = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--concurrency": concurrency = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--board": board = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--reads": reads = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--read-concurrency": readConcurrency = int.Parse(v, CultureInfo.InvariantCulture); break;
        default: await Console.Error.WriteLineAsync("Unknown option " + args[i]); return 2;
    }
}

if (db.Length == 0)
{
    await Console.Error.WriteLineAsync("Usage: Cubefall.Server.Bench --db sqlite:PATH|postgres:CONNECTION [--players N] [--matches N] [--concurrency N] [--board N]");
    return 2;
}

// Port 0 lets the system pick a free port; the real address is read back from server.BaseUrl.
var options = new ServerOptions { Database = db, Urls = "http://127.0.0.1:0", RequestsPerMinutePerAccount = 0, RequestsPerMinutePerAddress = 0 };
var rules = new GameReplayVerifier();
await using var server = await ServerApp.StartAsync(options, rules, logging: l => { });
// One connection for each active player, so load requests don't queue inside the client, where the
// wait would count as server time. The same cap holds for the board reads, so a read concurrency
// above it measures that queue too.
using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
using var http = new HttpClient(handler) { BaseAddress = new Uri(server.BaseUrl) };
// Only the part before the first colon goes into the report: "sqlite:bench.db" gives "sqlite", and
// a connection string stays out of the output.
var kind = db.Split(':')[0];

var latencies = new Latencies();

// First every player makes an account and asks for its matches; then the replays of those matches
// are played with the game's rules (not timed: that is the players' work, not the server's); then
// every player sends its results, reads the board and writes its save from two devices.
var accounts = new AuthenticationHeaderValue[players];
var tickets = new (string Match, ulong Seed)[players, matches];
var clock = Stopwatch.StartNew();
await ForEachPlayerAsync(async p =>
{
    var made = await latencies.TimeAsync("POST /v1/accounts", () => http.PostAsJsonAsync("/v1/accounts", new { name = "Load " + p }), r => (int)r.StatusCode);
    var account = await made.Content.ReadFromJsonAsync<JsonElement>();
    // Must be stored before the match loop, which sends it with every request.
    accounts[p] = new AuthenticationHeaderValue("Bearer", account.GetProperty("token").GetString());
    for (var m = 0; m < matches; m++)
    {
        var match = await (await latencies.TimeAsync("POST /v1/matches", () => Send(HttpMethod.Post, "/v1/matches", accounts[p]), r => (int)r.StatusCode))
            .Content.ReadFromJsonAsync<JsonElement>();
        tickets[p, m] = (match.GetProperty("matchId").GetString()!, match.GetProperty("seed").GetUInt64());
    }
});
var firstPhase = clock.Elapsed;

var playClock = Stopwatch.StartNew();
var replays = new byte[players, matches][];
// Unrolls the two indexes into one: with 2 matches, i = 5 is player 2, match 1. With 0 matches the
// loop has no rounds, so the division by zero is not reached.
Parallel.For(0, players * matches, i => replays[i / matches, i % matches] = ReplayMaker.Bytes(tickets[i / matches, i % matches].Seed, i));
var playTime = playClock.Elapsed;
// Sorted for the median and the maximum in the report; the single 0 keeps both lookups in range
// when there are no replays.
var replayBytes = replays.Cast<byte[]>().Select(r => r.Length).Order().DefaultIfEmpty(0).ToArray();

clock.Restart();
await ForEachPlayerAsync(PlayAsync);
var secondPhase = clock.Elapsed;

// Creates all the players' tasks at once but lets only as many as the gate admits do their work. A
// player's calls run one after another, so the gate also bounds the requests in flight.
async Task ForEachPlayerAsync(Func<int, Task> work)
{
    using var gate = new SemaphoreSlim(concurrency);
    await Task.WhenAll(Enumerable.Range(0, players).Select(async p =>
    {
        await gate.WaitAsync();
        try
        {
            await work(p);
        }
        finally
        {
            // Released even when the work throws; otherwise the lost slots could leave waiting
            // players stuck and WhenAll would never end.
            gate.Release();
        }
    }));
}

async Task PlayAsync(int p)
{
    var auth = accounts[p];
    for (var m = 0; m < matches; m++)
    {
        // The label keeps {id} as it stands, so the results of all matches share one row of the
        // table.
        await latencies.TimeAsync("POST /v1/matches/{id}/result",
            () => Send(HttpMethod.Post, $"/v1/matches/{tickets[p, m].Match}/result", auth, new ByteArrayContent(replays[p, m])), r => (int)r.StatusCode);
    }

    await latencies.TimeAsync("GET /v1/leaderboards/best?top=100", () => http.GetAsync("/v1/leaderboards/best?top=100"), r => (int)r.StatusCode);
    await latencies.TimeAsync("GET /v1/leaderboards/best/around-me", () => Send(HttpMethod.Get, "/v1/leaderboards/best/around-me?n=5", auth), r => (int)r.StatusCode);

    // Two devices of one player: the second writes over the tag it read before the first wrote,
    // gets 412, reads the newer save and writes its merge over that tag.
    var created = await latencies.TimeAsync("PUT /v1/saves/{slot}", () => Send(HttpMethod.Put, "/v1/saves/main", auth, new ByteArrayContent(Encoding.UTF8.GetBytes("{\"best\":1}"))), r => (int)r.StatusCode);
    // Both writes below send this tag; the first moves the save on, which is what makes the second
    // one stale.
    var firstTag = created.Headers.ETag!.Tag;
    await latencies.TimeAsync("PUT /v1/saves/{slot}", () => Send(HttpMethod.Put, "/v1/saves/main", auth, new ByteArrayContent(Encoding.UTF8.GetBytes("{\"best\":2}")), firstTag), r => (int)r.StatusCode);
    var stale = await latencies.TimeAsync("PUT /v1/saves/{slot}", () => Send(HttpMethod.Put, "/v1/saves/main", auth, new ByteArrayContent(Encoding.UTF8.GetBytes("{\"best\":3}")), firstTag), r => (int)r.StatusCode);
    if (stale.StatusCode == HttpStatusCode.PreconditionFailed)
    {
        var newer = await latencies.TimeAsync("GET /v1/saves/{slot}", () => Send(HttpMethod.Get, "/v1/saves/main", auth), r => (int)r.StatusCode);
        await latencies.TimeAsync("PUT /v1/saves/{slot}", () => Send(HttpMethod.Put, "/v1/saves/main", auth, new ByteArrayContent(Encoding.UTF8.GetBytes("{\"best\":3}")), newer.Headers.ETag!.Tag), r => (int)r.StatusCode);
    }
}

// Builds a new message for each call, because a message can't be sent twice. The account goes on
// the message and not on the client's default headers, since all players share that client. The
// task ends once the body is read, so the timings include it.
Task<HttpResponseMessage> Send(HttpMethod method, string path, AuthenticationHeaderValue auth, HttpContent? body = null, string? ifMatch = null)
{
    var request = new HttpRequestMessage(method, path) { Content = body };
    request.Headers.Authorization = auth;
    if (ifMatch is not null)
    {
        // The tag carries its own quotes, which this constructor demands, so it's passed on
        // unchanged.
        request.Headers.IfMatch.Add(new EntityTagHeaderValue(ifMatch));
    }

    return http.SendAsync(request);
}

var output = new StringBuilder();
output.AppendLine(CultureInfo.InvariantCulture, $"#### {kind}: {players} players, {matches} matches each, {concurrency} at a time");
output.AppendLine().AppendLine(CultureInfo.InvariantCulture,
    $"The {players * matches} replays (played with the game's rules on the server's seeds in {playTime.TotalSeconds:0.0} s, not timed below) are {replayBytes[replayBytes.Length / 2]} bytes at the median, {replayBytes[^1]} at most.");
// The sum leaves out the time spent playing replays, which would lower the requests per second.
output.AppendLine().Append(latencies.Table(firstPhase + secondPhase));

if (board > 0)
{
    var seedClock = Stopwatch.StartNew();
    await BoardSeeder.SeedAsync(db, board);
    var seeded = seedClock.Elapsed;
    // A separate collector, because the load phase timed the same top-100 route on a smaller board
    // and the two would merge into one row.
    var boardLatencies = new Latencies();
    // The fixed seed picks the same accounts in each run with equal board and reads, so runs can
    // be compared. The draws are finished before the tasks start, as a Random instance must not be
    // shared between threads.
    var random = new Random(3);
    var probes = Enumerable.Range(0, reads).Select(_ => random.Next(board)).ToArray();
    var readClock = Stopwatch.StartNew();
    using var readGate = new SemaphoreSlim(readConcurrency);
    await Task.WhenAll(probes.Select(async (probe, i) =>
    {
        await readGate.WaitAsync();
        try
        {
            // Even reads ask for the top and odd ones for a player's surroundings: 2000 reads make
            // 1000 of each.
            if (i % 2 == 0)
            {
                await boardLatencies.TimeAsync("GET /v1/leaderboards/best?top=100", () => http.GetAsync("/v1/leaderboards/best?top=100"), r => (int)r.StatusCode);
            }
            else
            {
                var auth = new AuthenticationHeaderValue("Bearer", BoardSeeder.TokenOf(probe));
                await boardLatencies.TimeAsync("GET /v1/leaderboards/best/around-me?n=5", () => Send(HttpMethod.Get, "/v1/leaderboards/best/around-me?n=5", auth), r => (int)r.StatusCode);
            }
        }
        finally
        {
            readGate.Release();
        }
    }));
    // The count adds the load's players to the seeded scores: 1,000,000 and 1,000 print as
    // 1,001,000.
    output.AppendLine().AppendLine(CultureInfo.InvariantCulture,
        $"#### {kind}: board reads with {board + players:N0} scores stored (seeded in {seeded.TotalSeconds:0} s), {readConcurrency} at a time");
    output.AppendLine().Append(boardLatencies.Table(readClock.Elapsed));
}

await Console.Out.WriteAsync(output.ToString());
return 0;
