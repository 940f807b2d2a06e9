using System.Text.Json.Serialization;

namespace NimbusGM.Telemetry;

/// <summary>The watches of one ad network and format, with their revenue; stored and sent with one-letter names.</summary>
public struct ImpressionData
{
    [JsonPropertyName("g")]
    public string? AdGroupType { get; set; }

    [JsonPropertyName("n")]
    public string? AdNetwork { get; set; }

    [JsonPropertyName("f")]
    public string? AdUnitFormat { get; set; }

    [JsonPropertyName("c")]
    public int WatchCount { get; set; }

    [JsonPropertyName("r")]
    public double AdRevenue { get; set; }
}
