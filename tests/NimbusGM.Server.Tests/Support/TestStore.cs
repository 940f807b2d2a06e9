using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Tests.Support;

/// <summary>A migrated store of its own for one test: a SQLite file in a fresh folder, or a fresh PostgreSQL schema.</summary>
public sealed class TestStore : IAsyncDisposable
{
    private readonly string? _folder;
    private readonly string? _schema;
    private readonly Func<IGameStore> _open;

    private TestStore(Func<IGameStore> open, string? folder, string? schema)
    {
        _open = open;
        Store = open();
        _folder = folder;
        _schema = schema;
    }

    public IGameStore Store { get; }

    /// <summary>The PostgreSQL schema that holds this test's tables; null on SQLite.</summary>
    public string? Schema => _schema;

    /// <summary>Another store on the same database, as a second server instance or a restarted one would open it; the caller disposes it.</summary>
    public async Task<IGameStore> OpenAnotherAsync()
    {
        var store = _open();
        await store.MigrateAsync();
        return store;
    }

    public static async Task<TestStore> SqliteAsync(TimeProvider? clock = null, StoreOptions? options = null)
    {
        var folder = Directory.CreateTempSubdirectory("nimbusgm-test-").FullName;
        var test = new TestStore(() => new SqliteGameStore(Path.Combine(folder, "test.db"), options ?? new StoreOptions(), clock ?? TimeProvider.System, NullLogger.Instance), folder, null);
        await test.Store.MigrateAsync();
        return test;
    }

    public static async Task<TestStore> PostgresAsync(TimeProvider? clock = null, StoreOptions? options = null)
    {
        var schema = NewSchemaName();
        var test = new TestStore(() => new PostgresGameStore(PostgresConnectionString, options ?? new StoreOptions(), clock ?? TimeProvider.System, NullLogger.Instance, schema), null, schema);
        await test.Store.MigrateAsync();
        return test;
    }

    public static string PostgresConnectionString =>
        Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable) ?? throw new InvalidOperationException("No PostgreSQL server configured.");

    public static string NewSchemaName() => "t_" + Guid.NewGuid().ToString("N")[..20];

    public static async Task DropSchemaAsync(string schema)
    {
        await using var connection = new NpgsqlConnection(PostgresConnectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "DROP SCHEMA IF EXISTS \"" + schema + "\" CASCADE";
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
        if (_schema is not null)
        {
            await DropSchemaAsync(_schema);
        }

        if (_folder is not null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
