using System.Text.Json.Serialization;

namespace Broadside.Game.Core;

/// <summary>The result panel's layout as the scene sets it.</summary>
public sealed class ResultPanelValues
{
    /// <summary>Picks the multiplier layout; no advertisement is shown or called either way.</summary>
    [JsonPropertyName("adsAvailable")] public bool AdsAvailable { get; set; }

    /// <summary>The multiplier row's values, from left to right.</summary>
    [JsonPropertyName("multipliers")] public List<int>? Multipliers { get; set; }
}
