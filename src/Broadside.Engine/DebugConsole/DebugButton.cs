using Broadside.Engine.Logging;

namespace Broadside.Engine.DebugConsole;

/// <summary>One operation of a <see cref="DebugPage"/>, shown as a button.</summary>
public sealed class DebugButton
{
    private readonly Action _action;
    private readonly PlatformLog _log;

    internal DebugButton(string name, Action action, PlatformLog log)
    {
        Name = name;
        _action = action;
        _log = log;
    }

    public string Name { get; }

    /// <summary>Runs the operation on the calling (main) thread; false if it threw, which is logged rather than passed on.</summary>
    public bool Press()
    {
        try
        {
            _action();
            return true;
        }
        catch (Exception e)
        {
            _log.Exception(e);
            return false;
        }
    }
}
