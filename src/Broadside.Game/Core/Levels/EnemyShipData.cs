using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>One enemy ship: its type (a ship stats entry of the content) and its place relative to the fleet.</summary>
public sealed class EnemyShipData
{
    [JsonPropertyName("type")] public string? Type { get; set; }

    [JsonPropertyName("position")] public float[]? Position { get; set; }

    /// <summary>Heading about the y axis, degrees.</summary>
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
}
