using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>A section of the track, from one z to another.</summary>
public sealed class SubLevelData
{
    [JsonPropertyName("subLevelIndex")] public int SubLevelIndex { get; set; }

    [JsonPropertyName("fromZ")] public float FromZ { get; set; }

    [JsonPropertyName("toZ")] public float ToZ { get; set; }
}
