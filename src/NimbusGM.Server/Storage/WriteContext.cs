using System.Data.Common;

namespace NimbusGM.Server.Storage;

/// <summary>
/// One writer's connection and open transaction. Commands are cached by their text for the life of the
/// connection, so each statement is prepared once per writer rather than once per request.
/// </summary>
public sealed class WriteContext : IDisposable
{
    private readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);
    private DbTransaction? _transaction;

    internal WriteContext(DbConnection connection, long nowMilliseconds)
    {
        Connection = connection;
        NowMilliseconds = nowMilliseconds;
    }

    public DbConnection Connection { get; }

    /// <summary>The commit batch's clock reading, in Unix milliseconds; every record of one batch shares it.</summary>
    public long NowMilliseconds { get; internal set; }

    public DbCommand Command(string sql)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }

        command.Transaction = _transaction;
        return command;
    }

    internal DbTransaction Begin()
    {
        _transaction = Connection.BeginTransaction();
        return _transaction;
    }

    internal void End()
    {
        _transaction?.Dispose();
        _transaction = null;
    }

    public void Dispose()
    {
        End();
        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }

        _commands.Clear();
        Connection.Dispose();
    }
}
