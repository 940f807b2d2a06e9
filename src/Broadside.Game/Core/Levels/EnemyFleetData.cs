using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>The enemy ships, placed under one parent.</summary>
public sealed class EnemyFleetData
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }

    [JsonPropertyName("ships")] public List<EnemyShipData>? Ships { get; set; }
}
