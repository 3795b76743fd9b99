/*
 * Sends real HTTP requests to a server started for the test and checks the status codes, headers
 * and bodies that come back. xUnit builds a new instance of the first class for each test case, so
 * each case gets its own server, and checks such as rank 1 or two stored events rely on that fresh
 * start. Result tests share one path: create a player, open a match to learn its seed, build a
 * replay from that seed and post it. The second class starts a server inside each test, because
 * each needs its own limits or a wrapped store.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Cubefall.Server.Storage;

namespace Cubefall.Server.Tests;

/// <summary>The routes over HTTP against a real server on 127.0.0.1, with scripted replays.</summary>
public sealed class ApiTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs; the constructor is
    /// too early to use it.
    /// </summary>
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync(new ScriptedReplays());

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Does not look at the status. A refused request shows up here as a parse error or later as a
    /// missing property, so tests that care about the code assert it themselves.
    /// </summary>
    private static async Task<JsonElement> JsonOf(HttpResponseMessage reply) => await reply.Content.ReadFromJsonAsync<JsonElement>();

    /// <summary>
    /// Opens a match and returns what a result needs: the id goes into the result path and the seed
    /// into the replay. The seed is read as an unsigned 64-bit number, since values above
    /// long.MaxValue would make GetInt64 throw.
    /// </summary>
    private static async Task<(string Id, ulong Seed)> NewMatchAsync(Player player)
    {
        var reply = await player.Http.PostAsync("/v1/matches", null);
        Assert.Equal(HttpStatusCode.Created, reply.StatusCode);
        var body = await JsonOf(reply);
        return (body.GetProperty("matchId").GetString()!, body.GetProperty("seed").GetUInt64());
    }

    /// <summary>
    /// Returns the raw reply without asserting, because many callers expect a refusal. The content
    /// type is set by hand, as ByteArrayContent adds none by itself.
    /// </summary>
    private static Task<HttpResponseMessage> PostResultAsync(Player player, string matchId, byte[] replay) =>
        player.Http.PostAsync($"/v1/matches/{matchId}/result", new ByteArrayContent(replay) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } });

    [Fact]
    public async Task An_account_gets_a_token_that_names_it_and_renames_only_itself()
    {
        var a = await _server.NewPlayerAsync("Ann");
        var b = await _server.NewPlayerAsync("Bob");

        // The path holds no account id, so the name in the reply has to come from the credentials
        // that each player's client sends.
        Assert.Equal("Ann", (await JsonOf(await a.Http.GetAsync("/v1/accounts/me"))).GetProperty("name").GetString());
        var renamed = await b.Http.PutAsJsonAsync("/v1/accounts/me", new { name = "Bobby" });
        Assert.Equal(HttpStatusCode.OK, renamed.StatusCode);
        // Both names are read again after the rename: "Bobby" shows that the change was stored,
        // and the unchanged "Ann" shows that it stayed within one account.
        Assert.Equal("Ann", (await JsonOf(await a.Http.GetAsync("/v1/accounts/me"))).GetProperty("name").GetString());
        Assert.Equal("Bobby", (await JsonOf(await b.Http.GetAsync("/v1/accounts/me"))).GetProperty("name").GetString());
    }

    /// <summary>
    /// Three ways to fail: no header at all, the right scheme with an unknown token, and a
    /// different scheme.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer not-a-token")]
    [InlineData("Basic dXNlcjpwYXNz")]
    public async Task Without_a_valid_token_the_private_routes_answer_401(string? authorization)
    {
        // A separate client, because a default header set on the server's shared client would go
        // out with its later requests too. The header is added without validation so that the text
        // is sent as written.
        using var client = new HttpClient { BaseAddress = _server.Http.BaseAddress };
        if (authorization is not null)
        {
            client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", authorization);
        }

        // The array is filled before the loop starts, so the five requests run one after another
        // and all finish before the first status is checked.
        foreach (var reply in new[]
        {
            await client.GetAsync("/v1/accounts/me"),
            await client.PostAsync("/v1/matches", null),
            await client.GetAsync("/v1/saves/main"),
            await client.GetAsync("/v1/leaderboards/best/around-me"),
            await client.GetAsync("/v1/achievements"),
        })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        }
    }

    /// <summary>
    /// The cases are an empty name, one of spaces only, one with a NUL between two letters, and one
    /// of 33 characters, which has to count as too long.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a\u0000b")]
    [InlineData("012345678901234567890123456789012")]
    public async Task A_name_that_is_empty_too_long_or_has_control_characters_is_refused(string name)
    {
        var reply = await _server.Http.PostAsJsonAsync("/v1/accounts", new { name });
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    [Fact]
    public async Task A_result_counts_only_when_seed_rules_and_result_agree()
    {
        var player = await _server.NewPlayerAsync("p");
        var (match, seed) = await NewMatchAsync(player);

        // Each bad replay differs from the accepted one below in a single respect: the seed is one
        // higher, the rules number is 2, or the two scores are 5000 and 100 instead of equal. The
        // last is two bytes that do not form a replay.
        var otherSeed = await PostResultAsync(player, match, ScriptedReplays.Make(seed + 1, 100, 100));
        var otherRules = await PostResultAsync(player, match, ScriptedReplays.Make(seed, 100, 100, rules: 2));
        var tampered = await PostResultAsync(player, match, ScriptedReplays.Make(seed, 5000, 100));
        var unreadable = await PostResultAsync(player, match, [0xff, 0x00]);
        // A replay that can be read but does not agree gets 422, and one that cannot be read gets
        // 400. Comparing the four codes as one list shows them together when the test fails.
        Assert.Equal(
            [HttpStatusCode.UnprocessableEntity, HttpStatusCode.UnprocessableEntity, HttpStatusCode.UnprocessableEntity, HttpStatusCode.BadRequest],
            new[] { otherSeed.StatusCode, otherRules.StatusCode, tampered.StatusCode, unreadable.StatusCode });

        // Sent to the same match after four refusals, so it also proves that a refused replay does
        // not use the match up.
        var accepted = await PostResultAsync(player, match, ScriptedReplays.Make(seed, 100, 100));
        Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
        var body = await JsonOf(accepted);
        Assert.Equal(100, body.GetProperty("score").GetInt64());
        // Rank 1 holds because this is the only result on a server started for this test.
        Assert.Equal(1, body.GetProperty("rank").GetInt64());
    }

    [Fact]
    public async Task A_second_result_for_one_match_is_refused_and_the_same_one_again_is_a_retry()
    {
        var player = await _server.NewPlayerAsync("p");
        var (match, seed) = await NewMatchAsync(player);
        // Kept in a variable so that the retry sends exactly the same bytes as the first post.
        var replay = ScriptedReplays.Make(seed, 300, 300);

        var first = await JsonOf(await PostResultAsync(player, match, replay));
        var retry = await PostResultAsync(player, match, replay);
        // A well-formed replay for the right seed, one point higher than the first. Only the
        // result already stored for the match gives a reason to refuse it.
        var second = await PostResultAsync(player, match, ScriptedReplays.Make(seed, 301, 301));

        Assert.Equal(HttpStatusCode.OK, retry.StatusCode);
        // The same result id shows that the retry was answered with the stored result and did not
        // create a new one.
        Assert.Equal(first.GetProperty("resultId").GetString(), (await JsonOf(retry)).GetProperty("resultId").GetString());
        Assert.Equal(HttpStatusCode.Conflict, second.StatusCode);
        // Three posts were made, yet the board has one row: neither the retry nor the refused
        // result added another.
        var top = await JsonOf(await _server.Http.GetAsync("/v1/leaderboards/best?top=10"));
        Assert.Equal(1, top.GetProperty("rows").GetArrayLength());
    }

    [Fact]
    public async Task Another_players_match_cannot_take_a_result()
    {
        var owner = await _server.NewPlayerAsync("owner");
        var other = await _server.NewPlayerAsync("other");
        var (match, seed) = await NewMatchAsync(owner);

        // The seed and scores are valid, so the sender is the only thing wrong. The expected
        // answer is 404 and not 403, which avoids confirming to another player that the match
        // exists.
        var reply = await PostResultAsync(other, match, ScriptedReplays.Make(seed, 100, 100));
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Fact]
    public async Task Board_rows_carry_rank_name_score_cube_date_and_a_replay_that_downloads()
    {
        // Markup in a name is accepted and must come back unchanged through JSON. Escaping is
        // therefore the job of whatever displays the name, as the board page does.
        const string NAME = "<script>alert('x')</script>";
        var player = await _server.NewPlayerAsync(NAME);
        var (match, seed) = await NewMatchAsync(player);
        var replay = ScriptedReplays.Make(seed, 777, 777, cube: 128);
        // The reply is not checked here; if the post were refused, indexing the empty rows below
        // would throw.
        await PostResultAsync(player, match, replay);

        var row = (await JsonOf(await _server.Http.GetAsync("/v1/leaderboards/best?top=5"))).GetProperty("rows")[0];
        Assert.Equal(1, row.GetProperty("rank").GetInt64());
        Assert.Equal(NAME, row.GetProperty("name").GetString());
        Assert.Equal(777, row.GetProperty("score").GetInt64());
        Assert.Equal(128, row.GetProperty("highestCube").GetInt32());
        // The exact time cannot be known in advance, so the check only rules out a date left at
        // zero.
        Assert.True(row.GetProperty("date").GetDateTimeOffset() > DateTimeOffset.UnixEpoch);
        var replayId = row.GetProperty("replayId").GetString();
        // Compares content byte for byte: the download must be the uploaded replay itself, not a
        // version encoded again.
        Assert.Equal(replay, await _server.Http.GetByteArrayAsync($"/v1/replays/{replayId}"));
        var boards = await JsonOf(await _server.Http.GetAsync($"/v1/replays/{replayId}/boards"));
        Assert.Equal(2, boards.GetProperty("frames").GetArrayLength());

        // This route needs to know whose neighbourhood to show, so it goes through the player's
        // client. With one player on the board, the first row must be that player.
        var around = await JsonOf(await player.Http.GetAsync("/v1/leaderboards/best/around-me?n=3"));
        Assert.Equal(player.Id, around.GetProperty("rows")[0].GetProperty("playerId").GetString());
    }

    /// <summary>
    /// The values lie just outside what is accepted, at 0 and 101. Other tests in this class ask
    /// for 5 and 10 rows and are served.
    /// </summary>
    [Theory]
    [InlineData("/v1/leaderboards/best?top=0")]
    [InlineData("/v1/leaderboards/best?top=101")]
    public async Task Board_sizes_outside_their_range_are_refused(string path) =>
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.Http.GetAsync(path)).StatusCode);

    [Fact]
    public async Task A_stale_save_gets_412_with_the_current_tag_and_the_write_after_a_merge_goes_through()
    {
        var player = await _server.NewPlayerAsync("saver");
        // The first write carries no If-Match header and succeeds because the slot is still empty.
        // Its reply gives the tag that the next writer has to present.
        var created = await player.Http.PutAsync("/v1/saves/main", new ByteArrayContent("v1"u8.ToArray()));
        Assert.Equal(HttpStatusCode.NoContent, created.StatusCode);
        // Tag keeps its surrounding quotes, which the EntityTagHeaderValue constructor requires,
        // so it can be passed on as it is.
        var tag1 = created.Headers.ETag!.Tag;

        // Plays a second device that has seen v1: it presents tag1, the write replaces v1 with v2,
        // and the current tag moves on to tag2.
        var fromOtherDevice = new HttpRequestMessage(HttpMethod.Put, "/v1/saves/main") { Content = new ByteArrayContent("v2"u8.ToArray()) };
        fromOtherDevice.Headers.IfMatch.Add(new EntityTagHeaderValue(tag1));
        var tag2 = (await player.Http.SendAsync(fromOtherDevice)).Headers.ETag!.Tag;

        // The first device still holds tag1, while the server is at tag2. Accepting v1b would
        // silently lose v2.
        var stale = new HttpRequestMessage(HttpMethod.Put, "/v1/saves/main") { Content = new ByteArrayContent("v1b"u8.ToArray()) };
        stale.Headers.IfMatch.Add(new EntityTagHeaderValue(tag1));
        var refused = await player.Http.SendAsync(stale);
        Assert.Equal(HttpStatusCode.PreconditionFailed, refused.StatusCode);
        // The refusal carries the current tag, so the client learns which version its next write
        // has to be based on.
        Assert.Equal(tag2, refused.Headers.ETag!.Tag);

        // The same kind of request that created the save is refused now that one exists. Without
        // this rule, a client that never read the slot could overwrite it.
        var blind = await player.Http.PutAsync("/v1/saves/main", new ByteArrayContent("v3"u8.ToArray()));
        Assert.Equal(HttpStatusCode.PreconditionFailed, blind.StatusCode);

        var read = await player.Http.GetAsync("/v1/saves/main");
        // After two refused writes the content and the tag are still those of v2, so a refusal
        // changes nothing.
        Assert.Equal("v2", await read.Content.ReadAsStringAsync());
        Assert.Equal(tag2, read.Headers.ETag!.Tag);

        // The slot name is the same but the account is not, so there is nothing to read or delete.
        // The owner's delete comes afterwards, and its 204 proves that the other player's attempt
        // left the save in place.
        var other = await _server.NewPlayerAsync("other");
        Assert.Equal(HttpStatusCode.NotFound, (await other.Http.GetAsync("/v1/saves/main")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await other.Http.DeleteAsync("/v1/saves/main")).StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, (await player.Http.DeleteAsync("/v1/saves/main")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await player.Http.GetAsync("/v1/saves/main")).StatusCode);
    }

    [Theory]
    [InlineData("..")]
    [InlineData("a.b")]
    [InlineData("%2e%2e")]
    public async Task Slot_names_other_than_letters_digits_dash_and_underscore_are_refused(string slot)
    {
        var player = await _server.NewPlayerAsync("p");
        var reply = await player.Http.PutAsync("/v1/saves/" + slot, new ByteArrayContent([1]));
        // Two codes are accepted because a ".." segment can be resolved by the client's Uri before
        // sending. Such a request no longer names a slot and finds no route, which gives 404. The
        // second argument prints the actual code on failure.
        Assert.True(reply.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, reply.StatusCode.ToString());
    }

    [Fact]
    public async Task Achievements_unlock_once_and_list_for_their_own_account()
    {
        var player = await _server.NewPlayerAsync("p");
        Assert.Equal(HttpStatusCode.NoContent, (await player.Http.PutAsync("/v1/achievements/cube_512", null)).StatusCode);
        // Unlocking again is answered just like the first time, so a client can repeat the call
        // without tracking what it already sent. Assert.Single below fails if the repeat was
        // stored as a second entry.
        Assert.Equal(HttpStatusCode.NoContent, (await player.Http.PutAsync("/v1/achievements/cube_512", null)).StatusCode);
        var list = await JsonOf(await player.Http.GetAsync("/v1/achievements"));
        Assert.Equal("cube_512", Assert.Single(list.GetProperty("achievements").EnumerateArray()).GetProperty("id").GetString());
    }

    [Fact]
    public async Task An_analytics_batch_is_taken_and_a_malformed_one_refused()
    {
        // The first event has parameters and no time, the second a time and no parameters, so the
        // batch shows that both fields are optional.
        var good = await _server.Http.PostAsync("/v1/events", new StringContent(
            """{"events":[{"name":"level_start","parameters":{"level":1}},{"name":"level_end","at":"2026-12-31T10:00:00Z"}]}""", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.Accepted, good.StatusCode);
        // Counted in the store straight after the reply, so the events must already be written
        // when the 202 is sent.
        Assert.Equal(2, await _server.App.Store.CountEventsAsync());

        // In turn: an array where an object is expected, a batch with no events, a name that is
        // not a string, and text that is not JSON. StringContent labels these as plain text, and
        // the answer must still be 400.
        foreach (var bad in new[] { "[]", """{"events":[]}""", """{"events":[{"name":5}]}""", "not json" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await _server.Http.PostAsync("/v1/events", new StringContent(bad))).StatusCode);
        }
    }

    [Fact]
    public async Task The_request_log_names_the_route_and_the_account_but_never_the_token()
    {
        var player = await _server.NewPlayerAsync("logged");
        await player.Http.GetAsync("/v1/accounts/me");

        var lines = _server.Log.Lines;
        // Both conditions sit in one lambda, so the route, the status and the account id must
        // appear on the same line.
        Assert.Contains(lines, l => l.Contains("GET /v1/accounts/me 200", StringComparison.Ordinal) && l.Contains(player.Id, StringComparison.Ordinal));
        // Checks every captured line, including those from creating the account, when the token
        // was handed out.
        Assert.DoesNotContain(lines, l => l.Contains(player.Token, StringComparison.Ordinal));
    }
}

/// <summary>The limits around the routes: body sizes, request rates, and replies that never show internals.</summary>
public sealed class ServerLimitTests
{
    [Fact]
    public async Task A_replay_over_the_limit_gets_413()
    {
        // The limit is lowered to 1000 bytes so that a 5000-byte body is enough to exceed it.
        await using var server = await RunningServer.StartAsync(new ScriptedReplays(), o => o.MaxReplayBytes = 1000);
        var player = await server.NewPlayerAsync("p");
        var match = await (await player.Http.PostAsync("/v1/matches", null)).Content.ReadFromJsonAsync<JsonElement>();

        // The body is all zeros, not a scripted replay. Getting 413 and not 400 shows that the
        // size is judged before the content.
        var reply = await player.Http.PostAsync($"/v1/matches/{match.GetProperty("matchId").GetString()}/result", new ByteArrayContent(new byte[5000]));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
    }

    [Fact]
    public async Task Too_many_requests_get_429_with_a_retry_after()
    {
        await using var server = await RunningServer.StartAsync(new ScriptedReplays(), o => o.RequestsPerMinutePerAccount = 5);
        var player = await server.NewPlayerAsync("busy");
        HttpResponseMessage? refused = null;
        // Stops at the first 429 and keeps that reply, because its headers are checked below.
        // After ten requests without one, refused stays null and the test fails.
        for (var i = 0; i < 10 && refused is null; i++)
        {
            var reply = await player.Http.GetAsync("/v1/accounts/me");
            refused = reply.StatusCode == HttpStatusCode.TooManyRequests ? reply : null;
        }

        Assert.NotNull(refused);
        // Delta is filled only when the header gives seconds. A missing header or a date leaves it
        // null, and comparing null with zero is false, so both would fail here.
        Assert.True(refused!.Headers.RetryAfter?.Delta > TimeSpan.Zero, "a 429 says when to try again");

        // A second account calls from the same machine while the first is being refused, which
        // shows that this limit is counted per account.
        var other = await server.NewPlayerAsync("calm");
        Assert.Equal(HttpStatusCode.OK, (await other.Http.GetAsync("/v1/accounts/me")).StatusCode);
    }

    [Fact]
    public async Task One_address_is_limited_across_accounts()
    {
        // Only the address limit is lowered. Six requests against a limit of four must bring at
        // least one 429; which of them is refused is left open.
        await using var server = await RunningServer.StartAsync(new ScriptedReplays(), o => o.RequestsPerMinutePerAddress = 4);
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            codes.Add((await server.Http.GetAsync("/v1/leaderboards/best")).StatusCode);
        }

        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
    }

    [Fact]
    public async Task A_failing_store_answers_500_without_a_stack_trace_or_sql()
    {
        // The wrapper fails only on the board read, so start-up and the other store calls work as
        // usual and the 500 comes from this route.
        await using var server = await RunningServer.StartAsync(new ScriptedReplays(), wrapStore: store => new BrokenBoardStore(store));

        var reply = await server.Http.GetAsync("/v1/leaderboards/best");
        var body = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.InternalServerError, reply.StatusCode);
        // Each word would betray a different leak: SELECT the thrown message, Exception the type
        // name, and " at " the lines of a stack trace.
        Assert.DoesNotContain("SELECT", body, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Exception", body, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", body, StringComparison.Ordinal);
    }

    // A store whose board read fails the way a broken database does.
    private sealed class BrokenBoardStore(IGameStore inner) : IGameStore
    {
        /// <summary>
        /// The message is made to look like a database error with a table and a column in it, so
        /// that the test can notice if it reaches the reply.
        /// </summary>
        public Task<IReadOnlyList<BoardRow>> TopAsync(int count, CancellationToken cancel = default) =>
            throw new InvalidOperationException("SELECT b.account_id FROM best_scores failed: disk I/O error");

        /// <summary>
        /// From here on each call goes to the wrapped store with its arguments unchanged. A new
        /// member of IGameStore needs the same kind of forwarding line.
        /// </summary>
        public Task MigrateAsync(CancellationToken cancel = default) => inner.MigrateAsync(cancel);
        /// <summary>
        /// Accounts are created and looked up by a hash, so the token itself does not pass through
        /// these calls.
        /// </summary>
        public Task<Account> CreateAccountAsync(string name, byte[] tokenHash, CancellationToken cancel = default) => inner.CreateAccountAsync(name, tokenHash, cancel);
        public Task<Account?> FindAccountByTokenHashAsync(byte[] tokenHash, CancellationToken cancel = default) => inner.FindAccountByTokenHashAsync(tokenHash, cancel);
        public Task<Account?> FindAccountAsync(string accountId, CancellationToken cancel = default) => inner.FindAccountAsync(accountId, cancel);
        public Task<bool> RenameAccountAsync(string accountId, string name, CancellationToken cancel = default) => inner.RenameAccountAsync(accountId, name, cancel);
        public Task<MatchRecord> CreateMatchAsync(string accountId, ulong seed, CancellationToken cancel = default) => inner.CreateMatchAsync(accountId, seed, cancel);
        public Task<MatchRecord?> FindMatchAsync(string matchId, CancellationToken cancel = default) => inner.FindMatchAsync(matchId, cancel);
        public Task<(SubmitOutcome Outcome, ResultRecord? Result)> SubmitResultAsync(string matchId, string accountId, long score, int highestCube, byte[] replay, DateTimeOffset at, CancellationToken cancel = default) =>
            inner.SubmitResultAsync(matchId, accountId, score, highestCube, replay, at, cancel);
        public Task<ResultRecord?> FindResultAsync(string resultId, CancellationToken cancel = default) => inner.FindResultAsync(resultId, cancel);
        public Task<IReadOnlyList<BoardRow>> AroundAsync(string accountId, int around, CancellationToken cancel = default) => inner.AroundAsync(accountId, around, cancel);
        public Task<BoardRow?> BestOfAsync(string accountId, CancellationToken cancel = default) => inner.BestOfAsync(accountId, cancel);
        public Task<SaveRecord?> ReadSaveAsync(string accountId, string slot, CancellationToken cancel = default) => inner.ReadSaveAsync(accountId, slot, cancel);
        public Task<(SaveWriteOutcome Outcome, SaveRecord? Saved)> WriteSaveAsync(string accountId, string slot, byte[] data, string? ifMatch, DateTimeOffset at, CancellationToken cancel = default) =>
            inner.WriteSaveAsync(accountId, slot, data, ifMatch, at, cancel);
        public Task<bool> DeleteSaveAsync(string accountId, string slot, CancellationToken cancel = default) => inner.DeleteSaveAsync(accountId, slot, cancel);
        public Task UnlockAchievementAsync(string accountId, string achievementId, DateTimeOffset at, CancellationToken cancel = default) => inner.UnlockAchievementAsync(accountId, achievementId, at, cancel);
        public Task<IReadOnlyList<AchievementRecord>> AchievementsAsync(string accountId, CancellationToken cancel = default) => inner.AchievementsAsync(accountId, cancel);
        public Task AppendEventsAsync(string? accountId, IReadOnlyList<EventRecord> events, CancellationToken cancel = default) => inner.AppendEventsAsync(accountId, events, cancel);
        public Task<long> CountEventsAsync(CancellationToken cancel = default) => inner.CountEventsAsync(cancel);
        /// <summary>
        /// The wrapper takes over ownership: disposing it disposes the wrapped store.
        /// </summary>
        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }
}
