using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>An arrow that raises (or lowers) the crew level.</summary>
public sealed class ArrowData
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }

    [JsonPropertyName("isLevelUp")] public bool IsLevelUp { get; set; } = true;
}
