using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>A gate board the crew passes.</summary>
public sealed class GateData
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }

    /// <summary>"AddSub", "Multiplier" or "Creator".</summary>
    [JsonPropertyName("functionality")] public string? Functionality { get; set; }

    [JsonPropertyName("coef")] public int Coef { get; set; }
}
