/*
 * Collects log lines in a list whose own lock guards each access, so a test can read while other
 * threads log.
 */
namespace Broadside.Engine.Logging;

/// <summary>Keeps every line in memory, so a test can assert on what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogChannel Channel, string Message)> _lines = [];

    /// <summary>
    /// Returns a copy made under the lock, so enumerating it is unaffected by later writes or
    /// Clear.
    /// </summary>
    public IReadOnlyList<(LogChannel Channel, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogChannel channel, string message)
    {
        lock (_lines) _lines.Add((channel, message));
    }

    public bool Contains(string text, LogChannel? channel = null)
    {
        lock (_lines)
            return _lines.Exists(l => (channel is null || l.Channel == channel) && l.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
