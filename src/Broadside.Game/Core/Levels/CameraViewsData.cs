/*
 * Holds the level file's "cameras" section; all four views start out null, and validation refuses
 * the level if any one is missing.
 */
using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>The four prepared camera views of the level.</summary>
public sealed class CameraViewsData
{
    [JsonPropertyName("idle")] public CameraViewData? Idle { get; set; }

    [JsonPropertyName("parkour")] public CameraViewData? Parkour { get; set; }

    [JsonPropertyName("battle")] public CameraViewData? Battle { get; set; }

    [JsonPropertyName("endGame")] public CameraViewData? EndGame { get; set; }
}
