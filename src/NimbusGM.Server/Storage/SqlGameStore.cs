using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace NimbusGM.Server.Storage;

/// <summary>
/// The SQL shared by the SQLite and PostgreSQL stores: both speak the same statements with named
/// parameters, ON CONFLICT and RETURNING; the subclasses supply connections, column types and locking.
/// Writes go through the group-commit <see cref="WriteQueue"/>; reads open a pooled connection each.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
{
    private readonly ILogger _log;
    private readonly TimeProvider _clock;
    private readonly StoreOptions _options;
    private WriteQueue? _writes;

    protected SqlGameStore(StoreOptions options, TimeProvider clock, ILogger log)
    {
        _options = options;
        _clock = clock;
        _log = log;
    }

    /// <summary>Column types and the identity column of this database, used to fill in the schema text.</summary>
    protected abstract IReadOnlyDictionary<string, string> SchemaTypes { get; }

    protected abstract int WriterCount { get; }

    /// <summary>
    /// Inserts progress rows from @rows, a JSON array of [gameId, playerId, stepName, stepCount, stepDuration, status],
    /// all received at @now.
    /// </summary>
    protected abstract string InsertProgressRowsFromJson { get; }

    /// <summary>
    /// One statement that sets the player's last_progress_records to @records and last_progress_at to @now and
    /// returns the values it replaced (no row for a player not of @game), holding the row's lock until commit;
    /// null where a read and an update inside the one writer's transaction do the same.
    /// </summary>
    protected virtual string? ReplaceLastProgressReturningPrevious => null;

    protected abstract Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken);

    /// <summary>Opens a connection for a writer loop; its settings may differ from a reader's.</summary>
    protected virtual Task<DbConnection> OpenWriterConnectionAsync(CancellationToken cancellationToken) =>
        OpenConnectionAsync(cancellationToken);

    /// <summary>Runs inside the migration transaction before the version is read, so concurrent starts migrate once.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    protected virtual Task PrepareDatabaseAsync(DbConnection connection, CancellationToken cancellationToken) => Task.CompletedTask;

    private WriteQueue Writes => _writes ?? throw new InvalidOperationException("The store is not migrated yet.");

    private long NowMilliseconds => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task MigrateAsync(CancellationToken cancellationToken = default)
    {
        await using (var connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false))
        {
            await PrepareDatabaseAsync(connection, cancellationToken).ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
            await LockForMigrationAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
            await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancellationToken).ConfigureAwait(false);
            var version = 0;
            await using (var read = connection.CreateCommand())
            {
                read.Transaction = transaction;
                read.CommandText = "SELECT MAX(version) FROM schema_version";
                var value = await read.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
                if (value is not null and not DBNull)
                {
                    version = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            if (version > SchemaMigrations.Length)
            {
                throw new InvalidOperationException($"The database has schema version {version}, newer than this server knows ({SchemaMigrations.Length}).");
            }

            for (var next = version; next < SchemaMigrations.Length; next++)
            {
                foreach (var statement in SchemaMigrations[next])
                {
                    await ExecuteAsync(connection, transaction, FillSchemaTypes(statement), cancellationToken).ConfigureAwait(false);
                }

                await using var record = connection.CreateCommand();
                record.Transaction = transaction;
                record.CommandText = "INSERT INTO schema_version (version) VALUES (@version)";
                record.Set("@version", next + 1);
                await record.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
                _log.LogInformation("Database schema migrated to version {Version}.", next + 1);
            }

            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        }

        _writes ??= new WriteQueue(OpenWriterConnectionAsync, WriterCount, _options.MaxWriteBatch, _options.WriteQueueCapacity, _clock, _log);
    }

    public async Task PingAsync(CancellationToken cancellationToken = default)
    {
        await ReadAsync(static async (connection, token) =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            await command.ExecuteScalarAsync(token).ConfigureAwait(false);
            return 0;
        }, cancellationToken).ConfigureAwait(false);
    }

    public virtual async ValueTask DisposeAsync()
    {
        if (_writes is not null)
        {
            await _writes.DisposeAsync().ConfigureAwait(false);
        }

        GC.SuppressFinalize(this);
    }

    private Task<T> WriteAsync<T>(long lockKey, Func<WriteContext, T> work) => Writes.WriteAsync(lockKey, work);

    private async Task<T> ReadAsync<T>(Func<DbConnection, CancellationToken, Task<T>> read, CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            return await read(connection, cancellationToken).ConfigureAwait(false);
        }
        catch (DbException e)
        {
            throw new StoreUnavailableException("The store could not be read.", e);
        }
    }

    private string FillSchemaTypes(string statement)
    {
        foreach (var (token, type) in SchemaTypes)
        {
            statement = statement.Replace(token, type, StringComparison.Ordinal);
        }

        return statement;
    }

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private static DateTimeOffset FromMilliseconds(long milliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);
}
