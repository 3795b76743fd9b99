namespace Cubefall.Server.Storage;

/// <summary>An account as the server keeps it: the token itself is never stored, only its hash.</summary>
public sealed record Account(string Id, string Name, DateTimeOffset CreatedAt);

/// <summary>A match handed out to an account: its seed, and the result once one was accepted.</summary>
public sealed record MatchRecord(string Id, string AccountId, ulong Seed, DateTimeOffset StartedAt, string? ResultId);

/// <summary>An accepted, verified result with its replay.</summary>
public sealed record ResultRecord(
    string Id, string MatchId, string AccountId, long Score, int HighestCube, DateTimeOffset AchievedAt, byte[] Replay);

/// <summary>One row of the best-score board.</summary>
public sealed record BoardRow(long Rank, string AccountId, string Name, long Score, int HighestCube, DateTimeOffset AchievedAt, string ReplayId);

/// <summary>A stored save slot and the version tag a conditional write must name.</summary>
public sealed record SaveRecord(byte[] Data, string ETag, DateTimeOffset UpdatedAt);

/// <summary>An unlocked achievement of one account.</summary>
public sealed record AchievementRecord(string AchievementId, DateTimeOffset UnlockedAt);

/// <summary>One analytics event of a batch.</summary>
public sealed record EventRecord(string Name, DateTimeOffset At, string ParametersJson);

/// <summary>How a result submission ended in the store.</summary>
public enum SubmitOutcome
{
    /// <summary>The result was stored (or the same result again: a retry).</summary>
    Stored,
    /// <summary>The match already holds a different result.</summary>
    AlreadyHasResult,
    /// <summary>No such match for this account.</summary>
    UnknownMatch,
}

/// <summary>How a conditional save write ended.</summary>
public enum SaveWriteOutcome
{
    /// <summary>Written; the new tag is in the result.</summary>
    Written,
    /// <summary>The tag named is not the stored one (or a create found a stored slot).</summary>
    Stale,
}

/// <summary>
/// Everything the online services keep. Two backends implement it with the same SQL where the
/// dialects agree: SQLite for one machine and PostgreSQL for a deployment. Every value reaches the
/// database as a parameter, never inside the SQL text.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Applies the numbered migrations that are not applied yet.</summary>
    Task MigrateAsync(CancellationToken cancel = default);

    Task<Account> CreateAccountAsync(string name, byte[] tokenHash, CancellationToken cancel = default);
    Task<Account?> FindAccountByTokenHashAsync(byte[] tokenHash, CancellationToken cancel = default);
    Task<Account?> FindAccountAsync(string accountId, CancellationToken cancel = default);
    Task<bool> RenameAccountAsync(string accountId, string name, CancellationToken cancel = default);

    Task<MatchRecord> CreateMatchAsync(string accountId, ulong seed, CancellationToken cancel = default);
    Task<MatchRecord?> FindMatchAsync(string matchId, CancellationToken cancel = default);

    /// <summary>
    /// Stores a verified result for a match of this account, once. The same replay sent again is a
    /// retry and answers <see cref="SubmitOutcome.Stored"/> with the first result; another one is refused.
    /// The account's best row is raised when the score beats it.
    /// </summary>
    Task<(SubmitOutcome Outcome, ResultRecord? Result)> SubmitResultAsync(
        string matchId, string accountId, long score, int highestCube, byte[] replay, DateTimeOffset at,
        CancellationToken cancel = default);

    Task<ResultRecord?> FindResultAsync(string resultId, CancellationToken cancel = default);

    Task<IReadOnlyList<BoardRow>> TopAsync(int count, CancellationToken cancel = default);

    /// <summary>The account's own row with up to <paramref name="around"/> rows above and below; empty when it has no score.</summary>
    Task<IReadOnlyList<BoardRow>> AroundAsync(string accountId, int around, CancellationToken cancel = default);

    /// <summary>The account's best row, or null.</summary>
    Task<BoardRow?> BestOfAsync(string accountId, CancellationToken cancel = default);

    Task<SaveRecord?> ReadSaveAsync(string accountId, string slot, CancellationToken cancel = default);

    /// <summary>
    /// Writes a save slot when <paramref name="ifMatch"/> names the stored tag, or, with a null tag,
    /// when the slot does not exist yet.
    /// </summary>
    Task<(SaveWriteOutcome Outcome, SaveRecord? Saved)> WriteSaveAsync(
        string accountId, string slot, byte[] data, string? ifMatch, DateTimeOffset at, CancellationToken cancel = default);

    /// <summary>Removes a save slot; false when it held nothing.</summary>
    Task<bool> DeleteSaveAsync(string accountId, string slot, CancellationToken cancel = default);

    /// <summary>Unlocks an achievement; unlocking it again keeps the first time.</summary>
    Task UnlockAchievementAsync(string accountId, string achievementId, DateTimeOffset at, CancellationToken cancel = default);
    Task<IReadOnlyList<AchievementRecord>> AchievementsAsync(string accountId, CancellationToken cancel = default);

    Task AppendEventsAsync(string? accountId, IReadOnlyList<EventRecord> events, CancellationToken cancel = default);
    Task<long> CountEventsAsync(CancellationToken cancel = default);
}
