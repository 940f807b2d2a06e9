using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>A bomb: an obstacle that explodes.</summary>
public sealed class BombData
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }
}
