namespace Broadside.Game.Core.Levels;

/// <summary>Why a level could not be loaded: the file, the field at fault (none for the file as a whole) and the reason.</summary>
public sealed record LevelLoadError(string File, string? Field, string Reason)
{
    public string Message => Field is null
        ? $"Level file \"{File}\": {Reason}"
        : $"Level file \"{File}\": field \"{Field}\": {Reason}";

    public override string ToString() => Message;
}
