/*
 * Holds one coin's position, which validation requires as three finite numbers.
 */
using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>A coin pickup.</summary>
public sealed class CoinData
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }
}
