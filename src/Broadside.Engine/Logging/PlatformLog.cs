namespace Broadside.Engine.Logging;

/// <summary>
/// The platform log: every line goes to each attached sink (standard error, a file in the data
/// folder, a test's capture). One instance per host, so parallel tests keep their lines apart.
/// Safe to call from any thread; sinks are called under a lock so lines never interleave.
/// </summary>
public sealed class PlatformLog
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = [];

    public void Attach(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void Detach(ILogSink sink)
    {
        lock (_gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public void Info(string message) => Write(LogChannel.Information, message);

    public void Warning(string message) => Write(LogChannel.Warning, message);

    public void Error(string message) => Write(LogChannel.Error, message);

    public void Exception(Exception exception) => Write(LogChannel.Exception, exception.ToString());

    public void Write(LogChannel channel, string message)
    {
        lock (_gate)
        {
            var sinks = _sinks;
            for (var i = 0; i < sinks.Length; i++) sinks[i].Write(channel, message);
        }
    }
}
