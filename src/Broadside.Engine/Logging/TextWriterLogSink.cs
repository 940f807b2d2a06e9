/*
 * Formats each log line onto a text writer, which is disposed with the sink only if the sink owns
 * it.
 */
namespace Broadside.Engine.Logging;

/// <summary>Writes lines as "[channel] message" to a text writer: standard error or a log file.</summary>
public sealed class TextWriterLogSink(TextWriter writer, bool ownsWriter = false) : ILogSink, IDisposable
{
    /// <summary>
    /// Creates missing folders and appends to an existing file. The full path is taken first so
    /// that a bare file name also yields a folder.
    /// </summary>
    public static TextWriterLogSink ToFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new TextWriterLogSink(new StreamWriter(stream) { AutoFlush = true }, ownsWriter: true);
    }

    public void Write(LogChannel channel, string message)
    {
        // One line takes four writes without a lock here, so callers must not overlap.
        writer.Write('[');
        writer.Write(ChannelName(channel));
        writer.Write("] ");
        writer.WriteLine(message);
    }

    public void Dispose()
    {
        if (ownsWriter) writer.Dispose();
    }

    private static string ChannelName(LogChannel channel) => channel switch
    {
        LogChannel.Information => "info",
        LogChannel.Warning => "warning",
        LogChannel.Error => "error",
        _ => "exception",
    };
}
