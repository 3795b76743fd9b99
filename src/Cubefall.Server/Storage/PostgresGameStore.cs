using System.Data.Common;
using Npgsql;

namespace Cubefall.Server.Storage;

/// <summary>
/// The deployment store: PostgreSQL through one pooled data source. A result locks its account's row
/// for the transaction, so one account's results are counted one after the other.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource _source;

    public PostgresGameStore(string connectionString, TimeProvider clock) : base(clock)
    {
        _source = NpgsqlDataSource.Create(connectionString);
    }

    protected override string BlobType => "BYTEA";

    protected override string AutoIdColumn => "BIGSERIAL PRIMARY KEY";

    protected override string ForUpdate => " FOR UPDATE";

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) =>
        await _source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
