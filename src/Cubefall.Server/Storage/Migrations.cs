namespace Cubefall.Server.Storage;

/// <summary>
/// The numbered schema changes, one list for both databases. A migration is applied once, in order,
/// inside a transaction with its row in <c>schema_migrations</c>. Placeholders in braces are the few
/// words the two dialects spell differently.
/// </summary>
public static class Migrations
{
    /// <summary>Width of one score bucket: a rank is the players of the buckets above plus a short scan of one bucket.</summary>
    public const long BUCKET_WIDTH = 16;

    /// <summary>The migrations by number. Never edit one that has shipped: add the next.</summary>
    public static readonly IReadOnlyList<(int Version, string Sql)> All =
    [
        (1, """
            CREATE TABLE accounts (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                token_hash {blob} NOT NULL UNIQUE,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE matches (
                id TEXT PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts(id),
                seed BIGINT NOT NULL,
                started_at BIGINT NOT NULL,
                result_id TEXT NULL
            );
            CREATE INDEX matches_account ON matches(account_id);
            CREATE TABLE results (
                id TEXT PRIMARY KEY,
                match_id TEXT NOT NULL UNIQUE REFERENCES matches(id),
                account_id TEXT NOT NULL REFERENCES accounts(id),
                score BIGINT NOT NULL,
                highest_cube INTEGER NOT NULL,
                achieved_at BIGINT NOT NULL,
                replay {blob} NOT NULL,
                replay_hash {blob} NOT NULL
            );
            CREATE INDEX results_account ON results(account_id);
            CREATE TABLE best_scores (
                account_id TEXT PRIMARY KEY REFERENCES accounts(id),
                score BIGINT NOT NULL,
                neg_at BIGINT NOT NULL,
                highest_cube INTEGER NOT NULL,
                result_id TEXT NOT NULL,
                bucket BIGINT NOT NULL
            );
            CREATE INDEX best_scores_order ON best_scores(score DESC, neg_at DESC, account_id DESC);
            CREATE TABLE score_buckets (
                bucket BIGINT PRIMARY KEY,
                players BIGINT NOT NULL
            );
            CREATE TABLE saves (
                account_id TEXT NOT NULL REFERENCES accounts(id),
                slot TEXT NOT NULL,
                data {blob} NOT NULL,
                etag TEXT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (account_id, slot)
            );
            CREATE TABLE achievements (
                account_id TEXT NOT NULL REFERENCES accounts(id),
                achievement_id TEXT NOT NULL,
                unlocked_at BIGINT NOT NULL,
                PRIMARY KEY (account_id, achievement_id)
            );
            CREATE TABLE events (
                id {autoid},
                account_id TEXT NULL,
                name TEXT NOT NULL,
                at BIGINT NOT NULL,
                parameters TEXT NOT NULL
            );
            """),
    ];
}
