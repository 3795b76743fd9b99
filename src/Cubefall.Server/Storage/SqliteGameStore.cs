using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Cubefall.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode, so board reads go on while a result
/// is written. Write transactions take the database's write lock at their start, which serialises them.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;

    public SqliteGameStore(string path, TimeProvider clock) : base(clock)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    protected override string BlobType => "BLOB";

    protected override string AutoIdColumn => "INTEGER PRIMARY KEY";

    protected override string ForUpdate => "";

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        await ExecuteAsync(connection, null, "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000", cancel).ConfigureAwait(false);
        return connection;
    }

    // The log mode is kept in the database file: set once, it holds for every later connection.
    public override async Task MigrateAsync(CancellationToken cancel = default)
    {
        await using (var connection = await OpenAsync(cancel).ConfigureAwait(false))
        {
            await ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL", cancel).ConfigureAwait(false);
        }

        await base.MigrateAsync(cancel).ConfigureAwait(false);
    }

    // BEGIN IMMEDIATE: the write lock is taken at the start, so two writers never both read and then both write.
    protected override ValueTask<DbTransaction> BeginAsync(DbConnection connection, CancellationToken cancel) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}
