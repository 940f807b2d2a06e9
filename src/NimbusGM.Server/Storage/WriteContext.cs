using System.Data.Common;

namespace NimbusGM.Server.Storage;

/// <summary>
/// One writer's connection and open transaction. Commands are cached by their text for the life of the
/// connection, so each statement is prepared once per writer rather than once per request.
/// </summary>
public sealed class WriteContext : IDisposable
{
    private readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);
    private readonly List<Action<WriteContext>> _beforeCommit = [];
    private readonly Dictionary<Type, object> _scratch = [];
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

    /// <summary>
    /// Runs <paramref name="flush"/> once, just before this transaction commits: writes of many requests can
    /// gather rows and insert them together. If the flush fails, the whole transaction fails.
    /// </summary>
    public void BeforeCommit(Action<WriteContext> flush)
    {
        if (!_beforeCommit.Contains(flush))
        {
            _beforeCommit.Add(flush);
        }
    }

    /// <summary>State that lives for one transaction of this writer (rows gathered for <see cref="BeforeCommit"/>).</summary>
    public T Scratch<T>()
        where T : class, new()
    {
        if (!_scratch.TryGetValue(typeof(T), out var state))
        {
            state = new T();
            _scratch.Add(typeof(T), state);
        }

        return (T)state;
    }

    internal void RunBeforeCommit()
    {
        for (var i = 0; i < _beforeCommit.Count; i++)
        {
            _beforeCommit[i](this);
        }

        _beforeCommit.Clear();
        _scratch.Clear();
    }

    internal DbTransaction Begin()
    {
        _beforeCommit.Clear();
        _scratch.Clear();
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
