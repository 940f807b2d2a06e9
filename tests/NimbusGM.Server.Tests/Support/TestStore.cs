using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Tests.Support;

/// <summary>A migrated store of its own for one test: a SQLite file in a fresh folder, or a fresh PostgreSQL schema.</summary>
public sealed class TestStore : IAsyncDisposable
{
    private readonly string? _folder;
    private readonly string? _schema;

    private TestStore(IGameStore store, string? folder, string? schema)
    {
        Store = store;
        _folder = folder;
        _schema = schema;
    }

    public IGameStore Store { get; }

    public static async Task<TestStore> SqliteAsync(TimeProvider? clock = null, StoreOptions? options = null)
    {
        var folder = Directory.CreateTempSubdirectory("nimbusgm-test-").FullName;
        var store = new SqliteGameStore(Path.Combine(folder, "test.db"), options ?? new StoreOptions(), clock ?? TimeProvider.System, NullLogger.Instance);
        await store.MigrateAsync();
        return new TestStore(store, folder, null);
    }

    public static async Task<TestStore> PostgresAsync(TimeProvider? clock = null, StoreOptions? options = null)
    {
        var schema = NewSchemaName();
        var store = new PostgresGameStore(PostgresConnectionString, options ?? new StoreOptions(), clock ?? TimeProvider.System, NullLogger.Instance, schema);
        await store.MigrateAsync();
        return new TestStore(store, null, schema);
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
