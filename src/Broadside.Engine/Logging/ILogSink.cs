namespace Broadside.Engine.Logging;

/// <summary>A destination for log lines. Called under the log's lock, never concurrently.</summary>
public interface ILogSink
{
    void Write(LogChannel channel, string message);
}
