using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>An obstacle that sinks every boat touching it.</summary>
public sealed class ObstacleData
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }

    [JsonPropertyName("size")] public float[]? Size { get; set; }
}
