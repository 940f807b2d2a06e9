using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>The water strip the level is played on, from z = 0 to its length, centred on x = 0.</summary>
public sealed class TrackData
{
    [JsonPropertyName("length")] public float Length { get; set; }

    [JsonPropertyName("width")] public float Width { get; set; }
}
