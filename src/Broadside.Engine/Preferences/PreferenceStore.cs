using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Broadside.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Broadside.Engine.Preferences;

/// <summary>
/// The install's preferences: one SQLite file in the data folder, in WAL mode, written through on
/// every set (a set returns once its row is committed, so a killed process loses no set that
/// returned), with every read served from memory. A damaged file is moved aside with a warning and
/// a fresh store starts; a second store on the same folder, in this process or another, fails with
/// <see cref="PreferencesInUseException"/> instead of sharing the file. Main thread use is
/// expected; calls are serialised by a lock all the same.
/// </summary>
public sealed class PreferenceStore : IPreferences, IDisposable
{
    public const string FileName = "preferences.db";
    public const string LockFileName = "preferences.lock";

    private const long SchemaVersion = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Boxed once so a write does not box its kind.
    private static readonly object[] KindValues = [0L, (long)PreferenceKind.Int, (long)PreferenceKind.Float, (long)PreferenceKind.String];

    private readonly object _gate = new();
    private readonly PlatformLog _log;
    private readonly FileStream _lock;
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, PreferenceValue> _cache;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _checkpoint;
    private bool _disposed;

    /// <summary>Opens (or creates) the preferences in <paramref name="dataFolder"/>, creating the folder if needed.</summary>
    /// <exception cref="PreferencesInUseException">Another store holds the folder.</exception>
    public PreferenceStore(string dataFolder, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        DataFolder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(DataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
        _lock = AcquireLock(Path.Combine(DataFolder, LockFileName));
        try
        {
            (_connection, _cache) = OpenOrReplaceDamaged();
            _upsert = Prepare(
                "INSERT INTO preferences (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                "$key", "$kind", "$value");
            _delete = Prepare("DELETE FROM preferences WHERE key = $key", "$key");
            _deleteAll = Prepare("DELETE FROM preferences");
            _checkpoint = Prepare("PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch
        {
            _connection?.Dispose();
            _lock.Dispose();
            throw;
        }
    }

    public string DataFolder { get; }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public void SetInt(string key, int value) => Write(key, PreferenceValue.OfInt(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => Write(key, PreferenceValue.OfFloat(value));

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.String ? v.Text : defaultValue;

    public void SetString(string key, string? value) => Write(key, PreferenceValue.OfString(value ?? ""));

    public bool HasKey(string key) => TryGet(key, out _);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_cache.ContainsKey(key)) return;
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            _cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _deleteAll.ExecuteNonQuery();
            _cache.Clear();
        }
    }

    /// <summary>Copies committed writes from the write-ahead log into the main file; nothing is lost without it.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _checkpoint.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _checkpoint.Dispose();
            _connection.Dispose();
            // The lock file stays on disk: deleting it would let two processes lock two different files.
            _lock.Dispose();
        }
    }

    private bool TryGet(string key, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _cache.TryGetValue(key, out value);
        }
    }

    private void Write(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var parameters = _upsert.Parameters;
            parameters[0].Value = key;
            parameters[1].Value = KindValues[(int)value.Kind];
            parameters[2].Value = value.Kind switch
            {
                PreferenceKind.Int => value.Int,
                // Stored as its bits: SQLite turns a NaN into NULL, and the bits round-trip exactly.
                PreferenceKind.Float => BitConverter.SingleToInt32Bits(value.Float),
                _ => value.Text,
            };
            // Autocommit: the row is committed to the write-ahead log before this returns.
            _upsert.ExecuteNonQuery();
            _cache[key] = value;
        }
    }

    private static FileStream AcquireLock(string lockPath)
    {
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new PreferencesInUseException(lockPath, e);
        }
    }

    private (SqliteConnection, Dictionary<string, PreferenceValue>) OpenOrReplaceDamaged()
    {
        var damage = TryOpen(out var connection, out var cache);
        if (damage is null) return (connection!, cache!);

        var movedTo = MoveDamagedFileAside();
        _log.Warning($"Preferences file \"{FilePath}\" is damaged ({damage}); moved it to \"{movedTo}\" and started with empty preferences.");
        damage = TryOpen(out connection, out cache);
        if (damage is not null) throw new IOException($"Could not create fresh preferences at \"{FilePath}\": {damage}");
        return (connection!, cache!);
    }

    /// <summary>Opens the file and loads it; answers why it is damaged, or null when it is sound.</summary>
    private string? TryOpen(out SqliteConnection? connection, out Dictionary<string, PreferenceValue>? cache)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, disposing really closes the file, so it can be moved or reopened.
            Pooling = false,
        }.ToString());
        cache = null;
        string? damage;
        try
        {
            connection.Open();
            damage = PrepareSchema(connection) ?? Load(connection, out cache);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            damage = e.Message;
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        if (damage is not null)
        {
            connection.Dispose();
            connection = null;
            cache = null;
        }
        return damage;
    }

    private static string? PrepareSchema(SqliteConnection connection)
    {
        var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) return $"cannot switch to WAL mode, journal mode is {mode}";
        // In WAL mode NORMAL commits survive a killed process; only a power cut can lose the last ones.
        Execute(connection, "PRAGMA synchronous = NORMAL");

        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok") return $"integrity check failed: {check}";

        var version = (long)Scalar(connection, "PRAGMA user_version")!;
        if (version == SchemaVersion) return null;
        if (version != 0) return $"schema version {version}, expected {SchemaVersion}";
        if ((long)Scalar(connection, "SELECT count(*) FROM sqlite_schema")! != 0) return "tables of an unknown schema";

        // A new file (or one whose creation was cut short before this committed).
        Execute(connection,
            "BEGIN; " +
            "CREATE TABLE preferences (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY) STRICT, WITHOUT ROWID; " +
            $"PRAGMA user_version = {SchemaVersion}; " +
            "COMMIT;");
        return null;
    }

    private static string? Load(SqliteConnection connection, out Dictionary<string, PreferenceValue>? cache)
    {
        cache = null;
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM preferences";
        SqliteDataReader reader;
        try
        {
            reader = command.ExecuteReader();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            return $"schema does not fit: {e.Message}";
        }

        using (reader)
        {
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)) return "a row with a missing field";
                var key = reader.GetString(0);
                var kind = (PreferenceKind)reader.GetInt64(1);
                var storedType = reader.GetFieldType(2);
                PreferenceValue? value = kind switch
                {
                    PreferenceKind.Int when storedType == typeof(long) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue =>
                        PreferenceValue.OfInt(reader.GetInt32(2)),
                    PreferenceKind.Float when storedType == typeof(long) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue =>
                        PreferenceValue.OfFloat(BitConverter.Int32BitsToSingle(reader.GetInt32(2))),
                    PreferenceKind.String when storedType == typeof(string) => PreferenceValue.OfString(reader.GetString(2)),
                    _ => null,
                };
                if (value is null) return $"the row of key \"{key}\" does not fit its kind {(long)kind}";
                values[key] = value.Value;
            }
        }
        cache = values;
        return null;
    }

    private string MoveDamagedFileAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{FilePath}.damaged-{stamp}-{n}";
        File.Move(FilePath, target);
        // The write-ahead log belongs to the damaged file; the shared-memory index is rebuilt on open.
        if (File.Exists(FilePath + "-wal")) File.Move(FilePath + "-wal", target + "-wal");
        File.Delete(FilePath + "-shm");
        return target;
    }

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameterNames) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
