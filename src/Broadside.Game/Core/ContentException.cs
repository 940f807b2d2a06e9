namespace Broadside.Game.Core;

/// <summary>A content file the game cannot start without is missing or breaks its format; names the file and the field.</summary>
public sealed class ContentException(string file, string? field, string reason)
    : Exception(field is null ? $"Content file \"{file}\": {reason}" : $"Content file \"{file}\": field \"{field}\": {reason}")
{
    public string File { get; } = file;

    public string? Field { get; } = field;

    public string Reason { get; } = reason;
}
