/*
 * Keeps accounts, matches, results, saves, achievements and events in SQL tables, and each
 * database call opens its own connection and disposes it at the end. Work that must succeed or
 * fail as a whole runs in a transaction from BeginAsync, which rolls back when it is disposed
 * without a commit. SubmitResultAsync stores a result and, through RaiseBestAsync, updates the
 * account's best row and the player count of its score bucket in the same transaction. RankOfAsync
 * computes ranks from those two tables, so they must change together. MigrateAsync has to come
 * first, because it creates the tables.
 */
using System.Data;
using System.Data.Common;
using System.Security.Cryptography;

namespace Cubefall.Server.Storage;

/// <summary>
/// The store over plain parameterised SQL that both databases understand. A backend gives the
/// connection, the words its dialect spells differently and how it locks an account for a write.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>
    /// Dates new accounts, new matches and applied migrations. Results, saves, achievements and
    /// events carry times given by the caller.
    /// </summary>
    private readonly TimeProvider _clock;

    protected SqlGameStore(TimeProvider clock) => _clock = clock;

    /// <summary>The dialect's type of a byte column.</summary>
    protected abstract string BlobType { get; }

    /// <summary>The dialect's auto-numbered primary key column.</summary>
    protected abstract string AutoIdColumn { get; }

    /// <summary>What a select appends to lock the rows it reads for the transaction (empty where a write transaction already locks).</summary>
    protected abstract string ForUpdate { get; }

    /// <summary>An open connection, ready for commands.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>A transaction that serialises the writes it covers.</summary>
    protected virtual ValueTask<DbTransaction> BeginAsync(DbConnection connection, CancellationToken cancel) =>
        connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancel);

    /// <summary>
    /// Nothing is held here between calls. A backend that keeps a pool overrides this and releases
    /// it.
    /// </summary>
    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Can run at each start: a version that already has its row in schema_migrations is passed
    /// over, so a second run changes nothing.
    /// </summary>
    public virtual async Task MigrateAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await ExecuteAsync(connection, null, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", cancel).ConfigureAwait(false);
        foreach (var (version, sql) in Migrations.All)
        {
            // Each version gets its own transaction, holding the check, the schema changes and the
            // version row. A failure halfway leaves nothing of that version behind, and the next
            // run tries it again from its first statement.
            await using var tx = await BeginAsync(connection, cancel).ConfigureAwait(false);
            var applied = await ScalarAsync(connection, tx, "SELECT COUNT(*) FROM schema_migrations WHERE version = @v", cancel, ("v", version)).ConfigureAwait(false);
            if (Convert.ToInt64(applied, System.Globalization.CultureInfo.InvariantCulture) > 0)
            {
                // Leaves the transaction without a commit; it has only read.
                continue;
            }

            // Puts in the dialect's own words, so that on PostgreSQL {blob} becomes BYTEA.
            var text = sql.Replace("{blob}", BlobType, StringComparison.Ordinal).Replace("{autoid}", AutoIdColumn, StringComparison.Ordinal);
            // Runs one statement per command by cutting at every semicolon. The SQL of a migration
            // must therefore have no semicolon inside a string, a comment or a trigger body. The
            // empty piece after the last one is dropped.
            foreach (var statement in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                await ExecuteAsync(connection, tx, statement, cancel).ConfigureAwait(false);
            }

            await ExecuteAsync(connection, tx, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)", cancel,
                ("v", version), ("t", NowMs())).ConfigureAwait(false);
            await tx.CommitAsync(cancel).ConfigureAwait(false);
        }
    }

    public async Task<Account> CreateAccountAsync(string name, byte[] tokenHash, CancellationToken cancel = default)
    {
        // The record is built first and returned without reading the row back, so its values must
        // equal what a later read gives. Now() helps here by dropping what is finer than a
        // millisecond.
        var account = new Account(NewId(), name, Now());
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // The token_hash column is unique, so a hash that is already stored makes the insert
        // throw.
        await ExecuteAsync(connection, null, "INSERT INTO accounts (id, name, token_hash, created_at) VALUES (@id, @name, @hash, @at)", cancel,
            ("id", account.Id), ("name", name), ("hash", tokenHash), ("at", account.CreatedAt.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        return account;
    }

    public Task<Account?> FindAccountByTokenHashAsync(byte[] tokenHash, CancellationToken cancel = default) =>
        FindAccountWhereAsync("token_hash = @k", tokenHash, cancel);

    public Task<Account?> FindAccountAsync(string accountId, CancellationToken cancel = default) =>
        FindAccountWhereAsync("id = @k", accountId, cancel);

    private async Task<Account?> FindAccountWhereAsync(string condition, object key, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, null, "SELECT id, name, created_at FROM accounts WHERE " + condition, ("k", key));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await reader.ReadAsync(cancel).ConfigureAwait(false)
            ? new Account(reader.GetString(0), reader.GetString(1), FromMs(reader.GetInt64(2)))
            : null;
    }

    public async Task<bool> RenameAccountAsync(string accountId, string name, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // The id is the primary key, so the count is 1 or 0, and 0 means there is no such account.
        // Setting the name it already has still counts as 1.
        return await ExecuteAsync(connection, null, "UPDATE accounts SET name = @name WHERE id = @id", cancel, ("name", name), ("id", accountId)).ConfigureAwait(false) == 1;
    }

    public async Task<MatchRecord> CreateMatchAsync(string accountId, ulong seed, CancellationToken cancel = default)
    {
        var match = new MatchRecord(NewId(), accountId, seed, Now(), null);
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // BIGINT is signed, so the seed is stored bit for bit: 18446744073709551615 is kept as -1,
        // and ReadMatchAsync casts it back to the same number. The column result_id is left out
        // and starts as NULL.
        await ExecuteAsync(connection, null, "INSERT INTO matches (id, account_id, seed, started_at) VALUES (@id, @a, @seed, @at)", cancel,
            ("id", match.Id), ("a", accountId), ("seed", unchecked((long)seed)), ("at", match.StartedAt.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        return match;
    }

    public async Task<MatchRecord?> FindMatchAsync(string matchId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        return await ReadMatchAsync(connection, null, matchId, "", cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// The suffix is empty for a plain read, or ForUpdate to lock the match row. A lock needs the
    /// transaction passed along, since it lasts only as long as that does.
    /// </summary>
    private static async Task<MatchRecord?> ReadMatchAsync(DbConnection connection, DbTransaction? tx, string matchId, string suffix, CancellationToken cancel)
    {
        await using var command = Command(connection, tx, "SELECT id, account_id, seed, started_at, result_id FROM matches WHERE id = @id" + suffix, ("id", matchId));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await reader.ReadAsync(cancel).ConfigureAwait(false)
            ? new MatchRecord(reader.GetString(0), reader.GetString(1), unchecked((ulong)reader.GetInt64(2)), FromMs(reader.GetInt64(3)),
                reader.IsDBNull(4) ? null : reader.GetString(4))
            : null;
    }

    public async Task<(SubmitOutcome Outcome, ResultRecord? Result)> SubmitResultAsync(
        string matchId, string accountId, long score, int highestCube, byte[] replay, DateTimeOffset at, CancellationToken cancel = default)
    {
        // Stored beside the replay, and compared below when the match already has a result.
        var replayHash = SHA256.HashData(replay);
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var tx = await BeginAsync(connection, cancel).ConfigureAwait(false);

        // One result at a time per account: the account row is the lock where the database needs one.
        await ScalarAsync(connection, tx, "SELECT id FROM accounts WHERE id = @a" + ForUpdate, cancel, ("a", accountId)).ConfigureAwait(false);
        // Read only after the account lock is held. An earlier submission for the same account has
        // ended by then, so its result_id is visible here.
        var match = await ReadMatchAsync(connection, tx, matchId, ForUpdate, cancel).ConfigureAwait(false);
        // A match of another account is answered just like a missing one, so the reply does not
        // reveal that it exists.
        if (match is null || match.AccountId != accountId)
        {
            return (SubmitOutcome.UnknownMatch, null);
        }

        if (match.ResultId is not null)
        {
            // Only the replay decides whether this is a retry; the score and cube sent with it are
            // not compared. A client that lost the first reply can send the same bytes again and
            // gets the first result, with its first id and time.
            var earlier = await ReadResultAsync(connection, tx, match.ResultId, cancel).ConfigureAwait(false);
            var retry = earlier is not null && SHA256.HashData(earlier.Replay).AsSpan().SequenceEqual(replayHash);
            return retry ? (SubmitOutcome.Stored, earlier) : (SubmitOutcome.AlreadyHasResult, null);
        }

        // The time is cut to whole milliseconds, as the column holds it, so this record equals the
        // one a retry reads back later.
        var result = new ResultRecord(NewId(), matchId, accountId, score, highestCube, FromMs(at.ToUnixTimeMilliseconds()), replay);
        await ExecuteAsync(connection, tx, """
            INSERT INTO results (id, match_id, account_id, score, highest_cube, achieved_at, replay, replay_hash)
            VALUES (@id, @m, @a, @score, @cube, @at, @replay, @hash)
            """, cancel, ("id", result.Id), ("m", matchId), ("a", accountId), ("score", score), ("cube", highestCube),
            ("at", result.AchievedAt.ToUnixTimeMilliseconds()), ("replay", replay), ("hash", replayHash)).ConfigureAwait(false);
        // The condition on NULL lets a match take a result only once. If no row changes, the
        // return below leaves without a commit, which also undoes the insert just made.
        if (await ExecuteAsync(connection, tx, "UPDATE matches SET result_id = @r WHERE id = @m AND result_id IS NULL", cancel,
                ("r", result.Id), ("m", matchId)).ConfigureAwait(false) != 1)
        {
            return (SubmitOutcome.AlreadyHasResult, null);
        }

        // Must come before the commit, so that a stored result and the board never disagree.
        await RaiseBestAsync(connection, tx, result, cancel).ConfigureAwait(false);
        await tx.CommitAsync(cancel).ConfigureAwait(false);
        return (SubmitOutcome.Stored, result);
    }

    // Keeps one row per account with its best score, and the bucket counts that ranks are read from.
    private static async Task RaiseBestAsync(DbConnection connection, DbTransaction tx, ResultRecord result, CancellationToken cancel)
    {
        // Stays null when the account has no best row yet; oldBucket has a meaning only when this
        // is set.
        long? oldScore = null;
        long oldBucket = 0;
        // This inner scope closes the reader before the next command, because a connection may not
        // run another command while a reader is open on it.
        await using (var command = Command(connection, tx, "SELECT score, bucket FROM best_scores WHERE account_id = @a", ("a", result.AccountId)))
        await using (var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false))
        {
            if (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                oldScore = reader.GetInt64(0);
                oldBucket = reader.GetInt64(1);
            }
        }

        // A tie keeps the older result, and with it the earlier time that ranks higher among equal
        // scores. A first score goes on even when it is 0 or negative.
        if (oldScore is { } old && result.Score <= old)
        {
            return;
        }

        // With a width of 16, a score of 100 falls in bucket 6, which covers 96 to 111. Negative
        // scores share bucket -1.
        var bucket = BucketOf(result.Score);
        // Inserts the first best row or replaces all its values. The time is stored negated so
        // that one descending order puts high scores first and, among equals, early ones: 2000 ms
        // becomes -2000, which sorts ahead of -5000.
        await ExecuteAsync(connection, tx, """
            INSERT INTO best_scores (account_id, score, neg_at, highest_cube, result_id, bucket)
            VALUES (@a, @score, @negAt, @cube, @r, @b)
            ON CONFLICT (account_id) DO UPDATE SET score = excluded.score, neg_at = excluded.neg_at,
                highest_cube = excluded.highest_cube, result_id = excluded.result_id, bucket = excluded.bucket
            """, cancel, ("a", result.AccountId), ("score", result.Score), ("negAt", -result.AchievedAt.ToUnixTimeMilliseconds()),
            ("cube", result.HighestCube), ("r", result.Id), ("b", bucket)).ConfigureAwait(false);
        // The account leaves its old bucket before it is counted in the new one. Going from 100 to
        // 130 moves it from bucket 6 to bucket 8; going from 100 to 105 takes one off bucket 6 and
        // adds it back. A bucket that drops to 0 players keeps its row and adds nothing to a rank.
        if (oldScore is not null)
        {
            await ExecuteAsync(connection, tx, "UPDATE score_buckets SET players = players - 1 WHERE bucket = @b", cancel, ("b", oldBucket)).ConfigureAwait(false);
        }

        // The first player of a bucket creates its row with a count of 1.
        await ExecuteAsync(connection, tx, """
            INSERT INTO score_buckets (bucket, players) VALUES (@b, 1)
            ON CONFLICT (bucket) DO UPDATE SET players = score_buckets.players + 1
            """, cancel, ("b", bucket)).ConfigureAwait(false);
    }

    /// <summary>The bucket a score is counted in.</summary>
    public static long BucketOf(long score) => score >= 0 ? score / Migrations.BUCKET_WIDTH : -1;

    public async Task<ResultRecord?> FindResultAsync(string resultId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        return await ReadResultAsync(connection, null, resultId, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Serves the public lookup without a transaction and the retry check within one. Gives null
    /// when no result has the id.
    /// </summary>
    private static async Task<ResultRecord?> ReadResultAsync(DbConnection connection, DbTransaction? tx, string resultId, CancellationToken cancel)
    {
        await using var command = Command(connection, tx,
            "SELECT id, match_id, account_id, score, highest_cube, achieved_at, replay FROM results WHERE id = @id", ("id", resultId));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await reader.ReadAsync(cancel).ConfigureAwait(false)
            ? new ResultRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt32(4),
                FromMs(reader.GetInt64(5)), (byte[])reader.GetValue(6))
            : null;
    }

    /// <summary>
    /// ReadRowsAsync reads these columns by position, so a change of order or number here needs the
    /// same change there.
    /// </summary>
    private const string BOARD_COLUMNS = "b.account_id, a.name, b.score, b.highest_cube, b.neg_at, b.result_id, b.bucket";
    /// <summary>
    /// The name comes from the accounts table at each read, so a rename shows on the board at once.
    /// The spaces at both ends matter, because callers join their clauses directly to this text.
    /// </summary>
    private const string BOARD_FROM = " FROM best_scores b JOIN accounts a ON a.id = b.account_id ";

    public async Task<IReadOnlyList<BoardRow>> TopAsync(int count, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // The same order as the index best_scores_order, so the database can take the first rows
        // from it without sorting the whole table.
        var rows = await ReadRowsAsync(connection, "SELECT " + BOARD_COLUMNS + BOARD_FROM +
            "ORDER BY b.score DESC, b.neg_at DESC, b.account_id DESC LIMIT @n", cancel, ("n", count)).ConfigureAwait(false);
        // The position gives the rank, starting at 1. No two rows share a rank, because the
        // account id settles equal scores and times.
        return rows.Select((r, i) => r.Row with { Rank = i + 1 }).ToList();
    }

    public async Task<BoardRow?> BestOfAsync(string accountId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        var own = await ReadRowsAsync(connection, "SELECT " + BOARD_COLUMNS + BOARD_FROM + "WHERE b.account_id = @a", cancel, ("a", accountId)).ConfigureAwait(false);
        if (own.Count == 0)
        {
            return null;
        }

        // ReadRowsAsync leaves the rank at 0, so it is worked out here from the row's score, time
        // and bucket.
        return own[0].Row with { Rank = await RankOfAsync(connection, own[0], cancel).ConfigureAwait(false) };
    }

    public async Task<IReadOnlyList<BoardRow>> AroundAsync(string accountId, int around, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        var own = await ReadRowsAsync(connection, "SELECT " + BOARD_COLUMNS + BOARD_FROM + "WHERE b.account_id = @a", cancel, ("a", accountId)).ConfigureAwait(false);
        if (own.Count == 0)
        {
            return [];
        }

        var me = own[0];
        var rank = await RankOfAsync(connection, me, cancel).ConfigureAwait(false);
        // Score, negated time and account id together are the row's exact place in the board
        // order. Both queries compare against all three, from left to right, so neither returns
        // the account's own row and no row appears in both.
        var keys = new (string, object)[] { ("s", me.Row.Score), ("t", me.NegAt), ("a", accountId), ("n", around) };
        // Sorted upwards, so that the limit keeps the rows just above the account; the board's
        // usual order would give the top of the board instead.
        var above = await ReadRowsAsync(connection, "SELECT " + BOARD_COLUMNS + BOARD_FROM +
            "WHERE (b.score, b.neg_at, b.account_id) > (@s, @t, @a) ORDER BY b.score ASC, b.neg_at ASC, b.account_id ASC LIMIT @n", cancel, keys).ConfigureAwait(false);
        // Here the board order already begins with the nearest row.
        var below = await ReadRowsAsync(connection, "SELECT " + BOARD_COLUMNS + BOARD_FROM +
            "WHERE (b.score, b.neg_at, b.account_id) < (@s, @t, @a) ORDER BY b.score DESC, b.neg_at DESC, b.account_id DESC LIMIT @n", cancel, keys).ConfigureAwait(false);

        var rows = new List<BoardRow>(above.Count + 1 + below.Count);
        // The nearest row above is at index 0, so walking backwards puts the list in board order.
        // With rank 10 and two rows above, index 1 gets rank 8 and index 0 gets rank 9.
        for (var i = above.Count - 1; i >= 0; i--)
        {
            rows.Add(above[i].Row with { Rank = rank - i - 1 });
        }

        rows.Add(me.Row with { Rank = rank });
        // Counts on from the account's own rank: after rank 10, index 0 gets 11.
        for (var i = 0; i < below.Count; i++)
        {
            rows.Add(below[i].Row with { Rank = rank + i + 1 });
        }

        return rows;
    }

    // A rank is one plus the players ahead: those of the higher buckets, counted in their bucket rows,
    // and those ahead within the row's own bucket, which is a short range of the order index.
    private static async Task<long> RankOfAsync(DbConnection connection, StoredRow row, CancellationToken cancel)
    {
        // SUM over no rows is NULL, so COALESCE turns it into 0 for an account in the highest
        // bucket.
        var higher = await ScalarAsync(connection, null, "SELECT COALESCE(SUM(players), 0) FROM score_buckets WHERE bucket > @b", cancel,
            ("b", row.Bucket)).ConfigureAwait(false);
        // The first score past the bucket, itself not counted: a score of 100 in bucket 6 gives
        // 112, so the range below covers 101 to 111. Bucket -1 holds the negative scores and ends
        // at 0.
        var bucketEnd = row.Bucket < 0 ? 0 : (row.Bucket + 1) * Migrations.BUCKET_WIDTH;

        // Two plain ranges of the order index, which both planners estimate well: higher scores in the
        // bucket, and the same score reached earlier (or by a higher id at the same moment).
        var inBucket = await ScalarAsync(connection, null,
            "SELECT (SELECT COUNT(*) FROM best_scores WHERE score > @s AND score < @end)"
            + " + (SELECT COUNT(*) FROM best_scores WHERE score = @s AND (neg_at, account_id) > (@t, @a))", cancel,
            ("end", bucketEnd), ("s", row.Row.Score), ("t", row.NegAt), ("a", row.Row.AccountId)).ConfigureAwait(false);
        // With 7 players in higher buckets and 2 ahead in the same one, the rank is 10.
        return 1 + ToLong(higher) + ToLong(inBucket);
    }

    /// <summary>
    /// A board row with the two stored values that ranking needs and BoardRow does not show. NegAt
    /// stays in its negated form, ready to compare with the column.
    /// </summary>
    private readonly record struct StoredRow(BoardRow Row, long NegAt, long Bucket);

    /// <summary>
    /// Runs a select over BOARD_COLUMNS and keeps the order the SQL asks for. Each row comes back
    /// with rank 0; the callers set the real one.
    /// </summary>
    private static async Task<List<StoredRow>> ReadRowsAsync(DbConnection connection, string sql, CancellationToken cancel, params (string, object)[] parameters)
    {
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var rows = new List<StoredRow>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            var negAt = reader.GetInt64(4);
            // Negating the stored value again restores the time: -2000 becomes 2000 ms.
            rows.Add(new StoredRow(
                new BoardRow(0, reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt32(3), FromMs(-negAt), reader.GetString(5)),
                negAt, reader.GetInt64(6)));
        }

        return rows;
    }

    public async Task<SaveRecord?> ReadSaveAsync(string accountId, string slot, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, null, "SELECT data, etag, updated_at FROM saves WHERE account_id = @a AND slot = @s", ("a", accountId), ("s", slot));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await reader.ReadAsync(cancel).ConfigureAwait(false)
            ? new SaveRecord((byte[])reader.GetValue(0), reader.GetString(1), FromMs(reader.GetInt64(2)))
            : null;
    }

    public async Task<(SaveWriteOutcome Outcome, SaveRecord? Saved)> WriteSaveAsync(
        string accountId, string slot, byte[] data, string? ifMatch, DateTimeOffset at, CancellationToken cancel = default)
    {
        // Each write makes a fresh tag, even for the same data, so a tag read before the write no
        // longer matches after it.
        var saved = new SaveRecord(data, NewId(), FromMs(at.ToUnixTimeMilliseconds()));
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // Either way a single statement both checks and writes, so no transaction is needed.
        // Without a tag, an existing slot makes the insert do nothing. With a tag, the update
        // finds no row if the slot is missing or its tag has changed. When two writers name the
        // same tag, the first changes the row and the second finds none.
        var written = ifMatch is null
            ? await ExecuteAsync(connection, null, """
                INSERT INTO saves (account_id, slot, data, etag, updated_at) VALUES (@a, @s, @d, @e, @t)
                ON CONFLICT (account_id, slot) DO NOTHING
                """, cancel, ("a", accountId), ("s", slot), ("d", data), ("e", saved.ETag), ("t", saved.UpdatedAt.ToUnixTimeMilliseconds())).ConfigureAwait(false)
            : await ExecuteAsync(connection, null,
                "UPDATE saves SET data = @d, etag = @e, updated_at = @t WHERE account_id = @a AND slot = @s AND etag = @old", cancel,
                ("a", accountId), ("s", slot), ("d", data), ("e", saved.ETag), ("t", saved.UpdatedAt.ToUnixTimeMilliseconds()), ("old", ifMatch)).ConfigureAwait(false);
        // No changed row means Stale, and the record prepared above is dropped because it was not
        // stored.
        return written == 1 ? (SaveWriteOutcome.Written, saved) : (SaveWriteOutcome.Stale, null);
    }

    public async Task<bool> DeleteSaveAsync(string accountId, string slot, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // Deletes whatever version is stored, without asking for a tag.
        return await ExecuteAsync(connection, null, "DELETE FROM saves WHERE account_id = @a AND slot = @s", cancel, ("a", accountId), ("s", slot)).ConfigureAwait(false) == 1;
    }

    public async Task UnlockAchievementAsync(string accountId, string achievementId, DateTimeOffset at, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // A repeated unlock hits the primary key and is skipped without an error, which keeps the
        // first time.
        await ExecuteAsync(connection, null, """
            INSERT INTO achievements (account_id, achievement_id, unlocked_at) VALUES (@a, @id, @t)
            ON CONFLICT (account_id, achievement_id) DO NOTHING
            """, cancel, ("a", accountId), ("id", achievementId), ("t", at.ToUnixTimeMilliseconds())).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<AchievementRecord>> AchievementsAsync(string accountId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // Oldest unlock first; the id gives a fixed order to those of the same millisecond.
        await using var command = Command(connection, null,
            "SELECT achievement_id, unlocked_at FROM achievements WHERE account_id = @a ORDER BY unlocked_at, achievement_id", ("a", accountId));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var list = new List<AchievementRecord>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            list.Add(new AchievementRecord(reader.GetString(0), FromMs(reader.GetInt64(1))));
        }

        return list;
    }

    public async Task AppendEventsAsync(string? accountId, IReadOnlyList<EventRecord> events, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // The batch is stored as a whole or not at all: if one insert fails, the earlier ones are
        // rolled back. An empty list commits without adding rows.
        await using var tx = await BeginAsync(connection, cancel).ConfigureAwait(false);
        foreach (var e in events)
        {
            // A database parameter needs DBNull for a missing value, so events without an account
            // are converted here.
            await ExecuteAsync(connection, tx, "INSERT INTO events (account_id, name, at, parameters) VALUES (@a, @n, @t, @p)", cancel,
                ("a", (object?)accountId ?? DBNull.Value), ("n", e.Name), ("t", e.At.ToUnixTimeMilliseconds()), ("p", e.ParametersJson)).ConfigureAwait(false);
        }

        await tx.CommitAsync(cancel).ConfigureAwait(false);
    }

    public async Task<long> CountEventsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        return ToLong(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM events", cancel).ConfigureAwait(false));
    }

    /// <summary>A fresh identifier: 96 random bits as lower-case hex.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>
    /// The current time cut to whole milliseconds, as the columns store it, so a record just made
    /// equals the same record read back.
    /// </summary>
    private DateTimeOffset Now() => FromMs(_clock.GetUtcNow().ToUnixTimeMilliseconds());

    private long NowMs() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// Counts and sums arrive as different number types depending on the database, for example a
    /// decimal for a PostgreSQL SUM over BIGINT, and all become long here. A missing value counts
    /// as 0.
    /// </summary>
    private static long ToLong(object? value) => value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Names are given without the @ that the SQL text uses, as it is added here. Values must not
    /// be null, so pass DBNull.Value instead. The caller disposes the command, and a transaction
    /// must belong to the same connection.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value;
            command.Parameters.Add(p);
        }

        return command;
    }

    /// <summary>
    /// Returns the number of rows changed, which callers compare with 1 to learn whether a
    /// conditional write took effect.
    /// </summary>
    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken cancel, params (string, object)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row.
    /// </summary>
    private static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken cancel, params (string, object)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false);
    }
}
