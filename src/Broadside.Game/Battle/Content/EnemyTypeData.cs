using System.Text.Json.Serialization;

namespace Broadside.Game.Battle.Content;

/// <summary>One enemy ship type, named as the levels' fleets name it ("Sloop").</summary>
public sealed class EnemyTypeData : ShipStatsData
{
    [JsonPropertyName("type")] public string? Type { get; set; }
}
