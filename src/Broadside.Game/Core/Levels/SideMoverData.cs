using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>A track object swung between two edge markers, one leg taking 20 / speed seconds.</summary>
public sealed class SideMoverData
{
    [JsonPropertyName("leftEdge")] public float[]? LeftEdge { get; set; }

    [JsonPropertyName("rightEdge")] public float[]? RightEdge { get; set; }

    [JsonPropertyName("speed")] public float Speed { get; set; }

    /// <summary>What swings: "Obstacle", "Bomb" or "Coin".</summary>
    [JsonPropertyName("carries")] public string? Carries { get; set; }

    /// <summary>Where the swinging object starts.</summary>
    [JsonPropertyName("position")] public float[]? Position { get; set; }
}
