using System.Text.Json.Serialization;

namespace NimbusGM.Telemetry;

/// <summary>One session record: its unique key, the play seconds it packages and the impressions text, embedded as a string.</summary>
public struct SentSessionData
{
    [JsonPropertyName("k")]
    public string? Key { get; set; }

    [JsonPropertyName("d")]
    public int Duration { get; set; }

    [JsonPropertyName("i")]
    public string? ImpressionData { get; set; }
}
