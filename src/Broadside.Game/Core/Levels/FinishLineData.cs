using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>The trigger volume that ends the runner stage.</summary>
public sealed class FinishLineData
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }

    [JsonPropertyName("size")] public float[]? Size { get; set; }
}
