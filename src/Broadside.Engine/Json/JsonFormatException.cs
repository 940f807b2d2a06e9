namespace Broadside.Engine.Json;

/// <summary>
/// JSON that is malformed, or that does not fit the record it is read into. Malformed text gives
/// its 1-based line and byte column; a misfit gives the path of the member, such as $.list[2].name.
/// </summary>
public sealed class JsonFormatException : FormatException
{
    public JsonFormatException(string message, long line, long column, Exception? inner = null)
        : base($"Malformed JSON at line {line}, column {column}: {message}", inner)
    {
        Line = line;
        Column = column;
    }

    public JsonFormatException(string message, string path)
        : base($"JSON does not fit at {path}: {message}")
    {
        Path = path;
    }

    /// <summary>The 1-based line of malformed text, or 0 for a misfit.</summary>
    public long Line { get; }

    /// <summary>The 1-based byte column within <see cref="Line"/>, or 0 for a misfit.</summary>
    public long Column { get; }

    /// <summary>The member path of a misfit, or null for malformed text.</summary>
    public string? Path { get; }
}
