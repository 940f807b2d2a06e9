using System.Text.Json.Serialization;

namespace Broadside.Game.Battle.Content;

/// <summary>One cannonball pool: the weapon name it serves, its balls' speed and how many balls it makes.</summary>
public sealed class PoolData
{
    [JsonPropertyName("tag")] public string? Tag { get; set; }

    /// <summary>World units per second.</summary>
    [JsonPropertyName("speed")] public float Speed { get; set; }

    [JsonPropertyName("size")] public int Size { get; set; }

    /// <summary>The ball's radius in world units, for its model.</summary>
    [JsonPropertyName("radius")] public float Radius { get; set; } = 0.3f;
}
