using System.Text.Json.Serialization;

namespace Broadside.Game.Battle.Content;

/// <summary>One rank of the player's boat: its stats and the name of its model.</summary>
public sealed class BoatRankData : ShipStatsData
{
    [JsonPropertyName("model")] public string? Model { get; set; }
}
