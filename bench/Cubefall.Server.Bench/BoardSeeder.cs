/*
 * Builds one deterministic sequence of made-up players and bulk-loads it into either SQLite or
 * PostgreSQL, chosen by the prefix of the database string. Both paths keep the same order:
 * accounts, best scores, bucket counts computed from those scores, then planner statistics. SQLite
 * gets row-by-row inserts in one transaction, PostgreSQL two binary COPY streams. Bucket numbers
 * come from SqlGameStore.BucketOf, so seeded rows are grouped by the store's own rule.
 */
using System.Security.Cryptography;
using System.Text;
using Cubefall.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace Cubefall.Server.Bench;

/// <summary>
/// Fills a store's board with many players at once, straight into its tables (the routes would take
/// hours for a million): accounts whose tokens are "seeded-N", their best rows, and the bucket counts.
/// Scores follow a long-tailed spread like a real board's: many small, few large.
/// </summary>
public static class BoardSeeder
{
    /// <summary>
    /// The accounts table receives only the SHA-256 of this text, so a caller acting as a seeded
    /// player has to rebuild the token here from the player's index.
    /// </summary>
    public static string TokenOf(int player) => "seeded-" + player;

    /// <summary>
    /// Expects "sqlite:" followed by a file path, or "postgres:" followed by a connection string.
    /// Ids depend only on the index, so a second call produces the same ids again.
    /// </summary>
    public static async Task SeedAsync(string database, int players)
    {
        // The fixed seed and two draws per player make runs repeatable: a larger board begins with
        // the same scores as a smaller one.
        var random = new Random(5);
        var start = DateTimeOffset.Parse("2026-01-01T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();
        // Lazy: each enumeration hashes the tokens again and draws further random numbers, so the
        // scores would differ on a second walk.
        var rows = Enumerable.Range(0, players).Select(i =>
        {
            // Box-Muller transform to a standard normal value. NextDouble can return 0 but not 1,
            // so subtracting from 1 keeps the logarithm finite.
            var normal = Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
            // Log-normal: a normal value of 0 gives 665, and 1 gives about 2208; the cap cuts off
            // the extreme tail.
            var score = (long)Math.Min(2_000_000, Math.Exp(6.5 + (1.2 * normal)));
            // The cube is a power of two that grows with the score: 665 / 8 = 83, whose log2
            // truncates to 6, giving 2 << 6 = 128. The limits keep it between 4 and 131072. Times
            // lie one second apart, in long arithmetic because large indexes would overflow an
            // int.
            return (Id: $"seed{i:D8}", Name: $"Player {i}", Hash: SHA256.HashData(Encoding.UTF8.GetBytes(TokenOf(i))), Score: score,
                At: start + (i * 1000L), Cube: 2 << (int)Math.Min(16, Math.Log2(Math.Max(2, score / 8))));
        });

        if (database.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            await using var connection = new SqliteConnection("Data Source=" + database["sqlite:".Length..]);
            await connection.OpenAsync();
            // One transaction spares a commit per row. The commands below are created after it
            // begins, so they carry it.
            await using var tx = connection.BeginTransaction();
            await using var account = connection.CreateCommand();
            account.CommandText = "INSERT INTO accounts (id, name, token_hash, created_at) VALUES ($id, $name, $hash, $at)";
            await using var best = connection.CreateCommand();
            best.CommandText = "INSERT INTO best_scores (account_id, score, neg_at, highest_cube, result_id, bucket) VALUES ($id, $score, $negAt, $cube, $r, $bucket)";
            // Parameters are created once and only their values change per row, so both statements
            // are reused.
            var p = new[] { "$id", "$name", "$hash", "$at" }.Select(n => account.Parameters.Add(new SqliteParameter { ParameterName = n })).ToArray();
            var q = new[] { "$id", "$score", "$negAt", "$cube", "$r", "$bucket" }.Select(n => best.Parameters.Add(new SqliteParameter { ParameterName = n })).ToArray();
            foreach (var row in rows)
            {
                (p[0].Value, p[1].Value, p[2].Value, p[3].Value) = (row.Id, row.Name, row.Hash, row.At);
                await account.ExecuteNonQueryAsync();
                (q[0].Value, q[1].Value, q[2].Value, q[3].Value, q[4].Value, q[5].Value) = (row.Id, row.Score, -row.At, row.Cube, "r" + row.Id, SqlGameStore.BucketOf(row.Score));
                await best.ExecuteNonQueryAsync();
            }

            await using var buckets = connection.CreateCommand();
            // Counts the whole table and overwrites existing counts rather than adding to them.
            buckets.CommandText = "INSERT INTO score_buckets (bucket, players) SELECT bucket, COUNT(*) FROM best_scores GROUP BY bucket "
                + "ON CONFLICT (bucket) DO UPDATE SET players = excluded.players";
            await buckets.ExecuteNonQueryAsync();
            await tx.CommitAsync();
            await using var analyze = connection.CreateCommand();
            analyze.CommandText = "ANALYZE";
            await analyze.ExecuteNonQueryAsync();
            return;
        }

        await using (var connection = new NpgsqlConnection(database["postgres:".Length..]))
        {
            await connection.OpenAsync();
            // Materialized because the two COPY streams each walk the rows.
            var list = rows.ToList();
            await using (var import = await connection.BeginBinaryImportAsync("COPY accounts (id, name, token_hash, created_at) FROM STDIN (FORMAT BINARY)"))
            {
                foreach (var row in list)
                {
                    await import.StartRowAsync();
                    await import.WriteAsync(row.Id, NpgsqlDbType.Text);
                    await import.WriteAsync(row.Name, NpgsqlDbType.Text);
                    await import.WriteAsync(row.Hash, NpgsqlDbType.Bytea);
                    await import.WriteAsync(row.At, NpgsqlDbType.Bigint);
                }

                // Without this call, disposing the importer cancels the COPY and its rows are
                // discarded.
                await import.CompleteAsync();
            }

            await using (var import = await connection.BeginBinaryImportAsync("COPY best_scores (account_id, score, neg_at, highest_cube, result_id, bucket) FROM STDIN (FORMAT BINARY)"))
            {
                foreach (var row in list)
                {
                    await import.StartRowAsync();
                    await import.WriteAsync(row.Id, NpgsqlDbType.Text);
                    await import.WriteAsync(row.Score, NpgsqlDbType.Bigint);
                    // Negated so that an earlier time is the larger value.
                    await import.WriteAsync(-row.At, NpgsqlDbType.Bigint);
                    await import.WriteAsync(row.Cube, NpgsqlDbType.Integer);
                    await import.WriteAsync("r" + row.Id, NpgsqlDbType.Text);
                    await import.WriteAsync(SqlGameStore.BucketOf(row.Score), NpgsqlDbType.Bigint);
                }

                await import.CompleteAsync();
            }

            await using var buckets = new NpgsqlCommand("INSERT INTO score_buckets (bucket, players) SELECT bucket, COUNT(*) FROM best_scores GROUP BY bucket "
                + "ON CONFLICT (bucket) DO UPDATE SET players = excluded.players", connection);
            await buckets.ExecuteNonQueryAsync();

            // A table just filled by COPY has no visibility map until autovacuum comes by, so every index
            // scan also reads the table; a board that has run a while has it. Vacuum once, as autovacuum would.
            await using var vacuum = new NpgsqlCommand("VACUUM ANALYZE", connection);
            // PostgreSQL refuses VACUUM inside a transaction block, so this path cannot be wrapped
            // in one as a whole.
            await vacuum.ExecuteNonQueryAsync();
        }
    }
}
