/*
 * Chooses the store class by the setting's prefix and passes it the remaining text and the clock.
 */
namespace Cubefall.Server.Storage;

/// <summary>Opens the store a <c>--db</c> setting names: <c>sqlite:PATH</c> or <c>postgres:CONNECTION</c>.</summary>
public static class StoreFactory
{
    public static IGameStore Open(string setting, TimeProvider clock)
    {
        // Case counts: "SQLite:a.db" matches neither prefix and throws, as does a bare "sqlite:"
        // with no path.
        if (setting.StartsWith("sqlite:", StringComparison.Ordinal) && setting.Length > "sqlite:".Length)
        {
            // No file is touched yet; connections open later, in OpenAsync.
            return new SqliteGameStore(setting["sqlite:".Length..], clock);
        }

        if (setting.StartsWith("postgres:", StringComparison.Ordinal) && setting.Length > "postgres:".Length)
        {
            return new PostgresGameStore(setting["postgres:".Length..], clock);
        }

        throw new ArgumentException("The database setting must be sqlite:PATH or postgres:CONNECTION.", nameof(setting));
    }
}
