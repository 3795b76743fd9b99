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
        // The same few statements run again and again: prepared once per connection, they skip the planner.
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (settings.MaxAutoPrepare == 0)
        {
            settings.MaxAutoPrepare = 64;
        }

        _source = NpgsqlDataSource.Create(settings.ConnectionString);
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
