/*
 * Supplies the SQLite side of the shared store: connections, column types and the bulk progress
 * insert. The base's MigrateAsync calls PrepareDatabaseAsync first, then runs the schema
 * statements, then builds the write queue, which gets its connection from
 * OpenWriterConnectionAsync. Reads each take a connection from OpenConnectionAsync. All
 * connections share one connection string, which also identifies the pool emptied on disposal.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace NimbusGM.Server.Storage;

/// <summary>
/// One SQLite file in WAL mode: one writer (SQLite takes one at a time anyway) that commits in groups,
/// and readers that never wait for it.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    /// <summary>
    /// Tokens that FillSchemaTypes replaces in the schema text: "{I64} NOT NULL" becomes "INTEGER
    /// NOT NULL".
    /// </summary>
    private static readonly Dictionary<string, string> Types = new()
    {
        ["{ID32}"] = "INTEGER PRIMARY KEY",
        ["{ID64}"] = "INTEGER PRIMARY KEY",
        ["{I64}"] = "INTEGER",
        ["{F64}"] = "REAL",
    };

    private readonly string _connectionString;
    private readonly string _synchronous;

    /// <param name="synchronous">SQLite's synchronous setting for commits: "FULL" survives power loss, "NORMAL" survives a killed process.</param>
    public SqliteGameStore(string path, StoreOptions options, TimeProvider clock, ILogger log, string synchronous = "FULL")
        : base(options, clock, log)
    {
        if (synchronous is not ("FULL" or "NORMAL" or "EXTRA"))
        {
            throw new ArgumentException("The SQLite synchronous setting must be FULL, NORMAL or EXTRA.", nameof(synchronous));
        }

        Path = System.IO.Path.GetFullPath(path);
        _synchronous = synchronous;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 5,
        }.ToString();
    }

    public string Path { get; }

    protected override IReadOnlyDictionary<string, string> SchemaTypes => Types;

    /// <summary>
    /// With a single writer, a read followed by an update in its transaction cannot interleave with
    /// another queued write, so ReplaceLastProgressReturningPrevious stays null.
    /// </summary>
    protected override int WriterCount => 1;

    /// <summary>
    /// json_each yields one row per inner array and -&gt;&gt; picks its fields by position:
    /// [[1,7,"a",2,30,0]] inserts one row with game 1, player 7 and step "a".
    /// </summary>
    protected override string InsertProgressRowsFromJson => """
        INSERT INTO progress_records (game_id, player_id, step_name, step_count, step_duration, status, received_at)
        SELECT value ->> 0, value ->> 1, value ->> 2, value ->> 3, value ->> 4, value ->> 5, @now FROM json_each(@rows)
        """;

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    protected override async Task<DbConnection> OpenWriterConnectionAsync(CancellationToken cancellationToken)
    {
        // synchronous applies per connection, so it is set again whenever the queue reopens its
        // writer. A negative cache_size counts KiB: 65536 KiB is 64 MiB.
        var connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // A larger page cache keeps the hot ends of the tables and indexes in memory between commits.
        command.CommandText = "PRAGMA synchronous = " + _synchronous + "; PRAGMA cache_size = -65536";
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    protected override async Task PrepareDatabaseAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        var directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        await using var command = connection.CreateCommand();
        // SQLite cannot switch to WAL inside a transaction, so this must run before the migration
        // begins one. The mode persists in the database, so other connections need not set it.
        command.CommandText = "PRAGMA journal_mode = WAL";
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    public override async ValueTask DisposeAsync()
    {
        // The queue must drain and release its writer connection first; clearing the pool then
        // closes the idle handles. An unopened connection is enough, as the pool is found by
        // connection string.
        await base.DisposeAsync().ConfigureAwait(false);
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}
