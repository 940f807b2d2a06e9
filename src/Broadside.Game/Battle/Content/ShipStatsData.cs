using System.Text.Json.Serialization;

namespace Broadside.Game.Battle.Content;

/// <summary>One ship asset's numbers as content/ships.json holds them.</summary>
public class ShipStatsData
{
    [JsonPropertyName("health")] public int Health { get; set; }

    [JsonPropertyName("attackPower")] public int AttackPower { get; set; }

    /// <summary>Seconds of game time between shots.</summary>
    [JsonPropertyName("attackCooldown")] public float AttackCooldown { get; set; }

    /// <summary>Tag of the cannonball pool; one of the file's pools.</summary>
    [JsonPropertyName("weaponName")] public string? WeaponName { get; set; }

    /// <summary>Where the health bar sits above the ship, [x, y, z] local.</summary>
    [JsonPropertyName("healtBarPos")] public float[]? HealtBarPos { get; set; }
}
