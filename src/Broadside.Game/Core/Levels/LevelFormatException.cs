namespace Broadside.Game.Core.Levels;

/// <summary>A level file's field that does not hold what the format needs.</summary>
internal sealed class LevelFormatException(string field, string reason) : Exception($"{field}: {reason}")
{
    public string Field { get; } = field;

    public string Reason { get; } = reason;
}
