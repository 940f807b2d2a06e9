using System.Text.Json.Serialization;

namespace Broadside.Game.Battle.Content;

/// <summary>content/ships.json (format 1): the player's boat by rank, the enemy types and the cannonball pools.</summary>
public sealed class ShipsFile
{
    [JsonPropertyName("format")] public int Format { get; set; }

    [JsonPropertyName("friendlyBoat")] public FriendlyBoatData? FriendlyBoat { get; set; }

    [JsonPropertyName("enemies")] public List<EnemyTypeData>? Enemies { get; set; }

    [JsonPropertyName("pools")] public List<PoolData>? Pools { get; set; }
}
