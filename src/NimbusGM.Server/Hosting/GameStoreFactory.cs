/*
 * Chooses and builds the store from the server options. Numeric limits are clamped first and
 * shared by both kinds of store, then the PostgreSQL connection string decides which is created.
 */
using Microsoft.Extensions.Logging;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Hosting;

public static class GameStoreFactory
{
    /// <summary>PostgreSQL when a connection string is set, otherwise the SQLite file. The store still needs <see cref="IGameStore.MigrateAsync"/>.</summary>
    public static IGameStore Create(NimbusServerOptions options, TimeProvider clock, ILoggerFactory loggers)
    {
        // Out-of-range settings are raised rather than refused: a batch size of 0 becomes 1, and a
        // resend window of -5 seconds becomes zero.
        var storeOptions = new StoreOptions
        {
            MaxWriteBatch = Math.Max(1, options.MaxWriteBatch),
            WriteQueueCapacity = Math.Max(1, options.WriteQueueCapacity),
            ProgressResendWindow = TimeSpan.FromSeconds(Math.Max(0, options.ProgressResendWindowSeconds)),
        };
        // A connection string of only spaces counts as unset and selects SQLite.
        return string.IsNullOrWhiteSpace(options.Postgres)
            ? new SqliteGameStore(options.Database, storeOptions, clock, loggers.CreateLogger<SqliteGameStore>(), options.SqliteSynchronous.ToUpperInvariant())
            : new PostgresGameStore(options.Postgres, storeOptions, clock, loggers.CreateLogger<PostgresGameStore>(), options.PostgresSchema, options.PostgresWriters);
    }
}
