/*
 * Holds the tests that every game store has to pass, written once and run for each backend by a
 * derived class. Such a class supplies OpenAsync; xUnit then makes a new object for each test, and
 * InitializeAsync opens the store and migrates it before the test method starts. The tests need an
 * empty database each, because several of them check the whole board or the count of all events.
 * Store and tests share one manual clock, so time stands still unless a test or
 * PlayerWithScoreAsync advances it.
 */
using System.Text;
using Cubefall.Server.Auth;
using Cubefall.Server.Storage;

namespace Cubefall.Server.Tests;

/// <summary>
/// What every store must do, run against each backend: SQLite and a real PostgreSQL. A manual clock
/// fixes the times, so ranks that tie on score are ordered by who got there first.
/// </summary>
public abstract class StoreContract : IAsyncLifetime
{
    protected ManualClock Clock { get; } = new(DateTimeOffset.Parse("2026-12-01T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture));

    protected IGameStore Store { get; private set; } = null!;

    protected abstract Task<IGameStore> OpenAsync();

    public async Task InitializeAsync()
    {
        Store = await OpenAsync();
        await Store.MigrateAsync();
    }

    public async Task DisposeAsync() => await Store.DisposeAsync();

    /// <summary>
    /// The token is dropped at once, so this suits tests that reach the account by its id.
    /// </summary>
    private async Task<Account> NewAccountAsync(string name) => await Store.CreateAccountAsync(name, Tokens.Hash(Tokens.NewToken()));

    /// <summary>
    /// Takes a new account through a match to a stored result, and checks that it was stored, so a
    /// failed setup shows here and not in a later rank.
    /// </summary>
    private async Task<(Account Account, string ResultId)> PlayerWithScoreAsync(string name, long score)
    {
        var account = await NewAccountAsync(name);
        var match = await Store.CreateMatchAsync(account.Id, 7);
        var (outcome, result) = await Store.SubmitResultAsync(match.Id, account.Id, score, 64, Encoding.UTF8.GetBytes(name + score), Clock.GetUtcNow());
        Assert.Equal(SubmitOutcome.Stored, outcome);
        // Puts a second between one player's result and the next, which gives tied scores a clear
        // order of arrival.
        Clock.Advance(TimeSpan.FromSeconds(1));
        return (account, result!.Id);
    }

    [Fact]
    public async Task Migrations_apply_once_and_a_second_start_finds_them_applied()
    {
        // InitializeAsync has migrated this store already, so this is the second run.
        await Store.MigrateAsync();
        var account = await NewAccountAsync("again");
        Assert.NotNull(await Store.FindAccountAsync(account.Id));
    }

    /// <summary>
    /// The names cover SQL quoting, markup, several scripts and backslashes; each must come back
    /// unchanged, neither escaped nor cut.
    /// </summary>
    [Theory]
    [InlineData("Robert'); DROP TABLE accounts;--")]
    [InlineData("<script>alert(1)</script>")]
    [InlineData("Ünïcødé 名前 اسم")]
    [InlineData("a \"quoted\" \\ name")]
    public async Task Names_are_stored_and_returned_exactly_as_given(string name)
    {
        var token = Tokens.NewToken();
        var account = await Store.CreateAccountAsync(name, Tokens.Hash(token));

        // The hash is computed afresh from the token, so this also needs Tokens.Hash to give the
        // same result each time.
        var found = await Store.FindAccountByTokenHashAsync(Tokens.Hash(token));
        Assert.Equal(name, found!.Name);
        Assert.True(await Store.RenameAccountAsync(account.Id, name + "!"));
        Assert.Equal(name + "!", (await Store.FindAccountAsync(account.Id))!.Name);
    }

    [Fact]
    public async Task A_token_finds_only_its_own_account()
    {
        var a = await Store.CreateAccountAsync("a", Tokens.Hash("token-a"));
        await Store.CreateAccountAsync("b", Tokens.Hash("token-b"));

        Assert.Equal(a.Id, (await Store.FindAccountByTokenHashAsync(Tokens.Hash("token-a")))!.Id);
        Assert.Null(await Store.FindAccountByTokenHashAsync(Tokens.Hash("token-c")));
    }

    [Fact]
    public async Task A_match_takes_one_result_a_retry_gets_the_same_and_another_is_refused()
    {
        var account = await NewAccountAsync("p");
        // The largest seed does not fit a signed 64-bit number, so a store that keeps seeds in
        // such a column has to convert them without loss.
        var match = await Store.CreateMatchAsync(account.Id, ulong.MaxValue);
        Assert.Equal(ulong.MaxValue, (await Store.FindMatchAsync(match.Id))!.Seed);

        var first = await Store.SubmitResultAsync(match.Id, account.Id, 120, 32, [1, 2, 3], Clock.GetUtcNow());
        var retry = await Store.SubmitResultAsync(match.Id, account.Id, 120, 32, [1, 2, 3], Clock.GetUtcNow());
        var other = await Store.SubmitResultAsync(match.Id, account.Id, 999, 32, [9, 9, 9], Clock.GetUtcNow());

        Assert.Equal(SubmitOutcome.Stored, first.Outcome);
        // A retry with the same bytes reports Stored and the first result's id, so a client that
        // lost the answer can just send again.
        Assert.Equal((SubmitOutcome.Stored, first.Result!.Id), (retry.Outcome, retry.Result!.Id));
        Assert.Equal(SubmitOutcome.AlreadyHasResult, other.Outcome);
        Assert.Equal(120, (await Store.BestOfAsync(account.Id))!.Score);
        Assert.Equal(new byte[] { 1, 2, 3 }, (await Store.FindResultAsync(first.Result.Id))!.Replay);
    }

    [Fact]
    public async Task Another_accounts_match_is_unknown_to_the_submitter()
    {
        var owner = await NewAccountAsync("owner");
        var thief = await NewAccountAsync("thief");
        var match = await Store.CreateMatchAsync(owner.Id, 1);

        // The submitter gets UnknownMatch although the match exists, and the 5000 points are not
        // counted for them.
        var (outcome, _) = await Store.SubmitResultAsync(match.Id, thief.Id, 5000, 256, [1], Clock.GetUtcNow());
        Assert.Equal(SubmitOutcome.UnknownMatch, outcome);
        Assert.Null(await Store.BestOfAsync(thief.Id));
    }

    [Fact]
    public async Task The_board_keeps_each_players_best_and_ties_go_to_who_got_there_first()
    {
        var (early, _) = await PlayerWithScoreAsync("early", 500);
        var (late, _) = await PlayerWithScoreAsync("late", 500);
        var (top, _) = await PlayerWithScoreAsync("top", 900);
        // A later, lower result of 100 must leave the best of 900 in place.
        var lower = await Store.CreateMatchAsync(top.Id, 2);
        await Store.SubmitResultAsync(lower.Id, top.Id, 100, 8, [7], Clock.GetUtcNow());

        var rows = await Store.TopAsync(10);

        Assert.Equal(["top", "early", "late"], rows.Select(r => r.Name));
        // Tied players get separate ranks, 2 and 3, instead of sharing one.
        Assert.Equal([1L, 2L, 3L], rows.Select(r => r.Rank));
        Assert.Equal(900, rows[0].Score);
        // BestOfAsync must give the same ranks as the list from TopAsync.
        Assert.Equal(3, (await Store.BestOfAsync(late.Id))!.Rank);
        Assert.Equal(2, (await Store.BestOfAsync(early.Id))!.Rank);
    }

    [Fact]
    public async Task Ranks_and_neighbours_agree_with_a_plain_sort_across_bucket_edges()
    {
        // The fixed seed gives the same scores on each run, so a failure can be repeated.
        var random = new Random(11);
        var scores = new List<(Account Account, long Score)>();
        for (var i = 0; i < 120; i++)
        {
            // Scores cluster around bucket edges so that in-bucket counting and bucket sums both matter.
            var score = (random.Next(0, 6) * Migrations.BUCKET_WIDTH) + random.Next(-2, 3);
            // Scores lie within 2 of a multiple of the bucket width, from 0 to 5 widths, and
            // negative ones become 0. That leaves at most 28 different scores for 120 players, so
            // ties are certain.
            var (account, _) = await PlayerWithScoreAsync("p" + i, Math.Max(0, score));
            scores.Add((account, Math.Max(0, score)));
        }

        // Stable sort: equal scores keep their order of arrival, as the board does.
        var expected = scores.Select((s, i) => (s.Account.Id, s.Score, i)).OrderByDescending(s => s.Score).ThenBy(s => s.i).Select(s => s.Id).ToList();
        // Positions 0 and 119 have neighbours on one side only, 1 and 118 have a single one on one
        // side, and 37 and 60 have full windows.
        foreach (var probe in new[] { 0, 1, 37, 60, 118, 119 })
        {
            var id = expected[probe];
            var around = await Store.AroundAsync(id, 3);
            var mine = around.Single(r => r.AccountId == id);
            Assert.Equal(probe + 1, mine.Rank);
            // Up to three players on each side, cut at the ends. Position 1 skips 0 and takes 1 +
            // 1 + 3, giving ranks 1 to 5; position 118 skips 115 and takes 3 + 1 + 1, giving ranks
            // 116 to 120.
            var window = expected.Skip(Math.Max(0, probe - 3)).Take(Math.Min(probe, 3) + 1 + Math.Min(expected.Count - probe - 1, 3)).ToList();
            Assert.Equal(window, around.Select(r => r.AccountId));
            Assert.Equal(Enumerable.Range(Math.Max(0, probe - 3) + 1, window.Count).Select(r => (long)r), around.Select(r => r.Rank));
        }

        Assert.Equal(expected.Take(100), (await Store.TopAsync(100)).Select(r => r.AccountId));
    }

    [Fact]
    public async Task A_better_score_moves_the_player_up_and_out_of_the_old_bucket()
    {
        var (a, _) = await PlayerWithScoreAsync("a", 10);
        var (b, _) = await PlayerWithScoreAsync("b", 3 * Migrations.BUCKET_WIDTH);
        Assert.Equal(2, (await Store.BestOfAsync(a.Id))!.Rank);

        var match = await Store.CreateMatchAsync(a.Id, 3);
        await Store.SubmitResultAsync(match.Id, a.Id, 10 * Migrations.BUCKET_WIDTH, 512, [4], Clock.GetUtcNow());

        // The player jumps from 10 points to ten bucket widths, past the other's three, so the two
        // ranks swap. This fails if the new bucket does not count the player.
        Assert.Equal(1, (await Store.BestOfAsync(a.Id))!.Rank);
        Assert.Equal(2, (await Store.BestOfAsync(b.Id))!.Rank);
    }

    [Fact]
    public async Task A_player_without_a_score_has_no_place_on_the_board()
    {
        var account = await NewAccountAsync("new");
        // No score gives an empty list and a null, not an exception.
        Assert.Empty(await Store.AroundAsync(account.Id, 5));
        Assert.Null(await Store.BestOfAsync(account.Id));
    }

    [Fact]
    public async Task A_save_is_written_only_over_the_tag_it_was_read_with()
    {
        var account = await NewAccountAsync("saver");
        // A null tag means that no save is expected yet, so the same call made again is Stale.
        var created = await Store.WriteSaveAsync(account.Id, "main", [1], null, Clock.GetUtcNow());
        var createAgain = await Store.WriteSaveAsync(account.Id, "main", [2], null, Clock.GetUtcNow());
        var update = await Store.WriteSaveAsync(account.Id, "main", [3], created.Saved!.ETag, Clock.GetUtcNow());
        // Uses the tag that the update has just replaced. The clock has not moved in between, so a
        // tag made from the time alone would not tell the two writes apart.
        var stale = await Store.WriteSaveAsync(account.Id, "main", [4], created.Saved.ETag, Clock.GetUtcNow());

        Assert.Equal(SaveWriteOutcome.Written, created.Outcome);
        Assert.Equal(SaveWriteOutcome.Stale, createAgain.Outcome);
        Assert.Equal(SaveWriteOutcome.Written, update.Outcome);
        Assert.Equal(SaveWriteOutcome.Stale, stale.Outcome);
        var read = await Store.ReadSaveAsync(account.Id, "main");
        // The data is from the update: neither stale write left anything behind.
        Assert.Equal(new byte[] { 3 }, read!.Data);
        Assert.Equal(update.Saved!.ETag, read.ETag);
    }

    [Fact]
    public async Task Saves_of_one_account_are_not_seen_by_another()
    {
        var a = await NewAccountAsync("a");
        var b = await NewAccountAsync("b");
        await Store.WriteSaveAsync(a.Id, "main", [1], null, Clock.GetUtcNow());
        // Both accounts use the name main, so a save has to be looked up by account and name
        // together.
        Assert.Null(await Store.ReadSaveAsync(b.Id, "main"));
    }

    [Fact]
    public async Task An_achievement_unlocked_twice_keeps_its_first_time()
    {
        var account = await NewAccountAsync("a");
        var first = Clock.GetUtcNow();
        await Store.UnlockAchievementAsync(account.Id, "cube_256", first);
        // The second unlock comes an hour later and is accepted without an error, but must not
        // replace the first time.
        await Store.UnlockAchievementAsync(account.Id, "cube_256", first.AddHours(1));

        var list = await Store.AchievementsAsync(account.Id);
        Assert.Equal(first, Assert.Single(list).UnlockedAt);
    }

    [Fact]
    public async Task Events_of_a_batch_are_all_kept()
    {
        // Both events carry the same time, as the clock stands still, and must still be kept as
        // two.
        await Store.AppendEventsAsync(null, [new EventRecord("a", Clock.GetUtcNow(), "{}"), new EventRecord("b", Clock.GetUtcNow(), "{\"x\":1}")]);
        Assert.Equal(2, await Store.CountEventsAsync());
    }

    [Fact]
    public async Task Parallel_results_of_many_players_all_count_once()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => NewAccountAsync("par" + i)));
        // The players run in parallel while each one's three matches follow in turn, so 60 results
        // leave 20 rows with the best score of each.
        await Task.WhenAll(players.Select(async (p, i) =>
        {
            for (var m = 0; m < 3; m++)
            {
                var match = await Store.CreateMatchAsync(p.Id, (ulong)m);
                await Store.SubmitResultAsync(match.Id, p.Id, (i * 10) + m, 16, [(byte)i, (byte)m], Clock.GetUtcNow());
            }
        }));

        var top = await Store.TopAsync(100);
        Assert.Equal(20, top.Count);
        // The last player's best is 19 * 10 + 2 = 192. The first player's best is 2, below the
        // next one's 12, and so comes last at rank 20.
        Assert.Equal(192, top[0].Score);
        Assert.Equal(20, (await Store.BestOfAsync(players[0].Id))!.Rank);
    }
}

public sealed class SqliteStoreTests : StoreContract, IDisposable
{
    /// <summary>
    /// Made anew for each test, as xUnit creates an object per test, so no test sees another's
    /// rows.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cubefall-sqlite-").FullName;

    protected override Task<IGameStore> OpenAsync() =>
        Task.FromResult<IGameStore>(new SqliteGameStore(Path.Combine(_folder, "server.db"), Clock));

    /// <summary>
    /// xUnit calls DisposeAsync before Dispose, so the store is closed by the time its file is
    /// deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

/// <summary>
/// Belonging to the collection makes xUnit pass the shared cluster to the constructor.
/// </summary>
[Collection(PostgresCollection.NAME)]
public sealed class PostgresStoreTests(PostgresCluster cluster) : StoreContract
{
    protected override async Task<IGameStore> OpenAsync()
    {
        // Without a PostgreSQL installation these tests fail with the reason as the message; they
        // are not skipped.
        Assert.True(cluster.Unavailable is null, cluster.Unavailable);
        // The cluster outlives the single test, so each test gets a new database in it to start
        // empty.
        return new PostgresGameStore(await cluster.NewDatabaseAsync(), Clock);
    }
}
