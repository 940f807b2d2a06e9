using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>One slot of the formation and its neighbours across the track. Kind Left has a right neighbour, Right a left one, Middle both.</summary>
public sealed class FormationSlotData
{
    [JsonPropertyName("id")] public string? Id { get; set; }

    /// <summary>"Left", "Middle" or "Right".</summary>
    [JsonPropertyName("kind")] public string? Kind { get; set; }

    /// <summary>Relative to the formation's position.</summary>
    [JsonPropertyName("position")] public float[]? Position { get; set; }

    /// <summary>Id of the neighbour on the negative-x side.</summary>
    [JsonPropertyName("left")] public string? Left { get; set; }

    /// <summary>Id of the neighbour on the positive-x side.</summary>
    [JsonPropertyName("right")] public string? Right { get; set; }

    /// <summary>Optional overrides of the slot's sideways speed factor, border and spacings; absent keeps the defaults.</summary>
    [JsonPropertyName("speed")] public float? Speed { get; set; }

    [JsonPropertyName("horizontalBorder")] public float? HorizontalBorder { get; set; }

    [JsonPropertyName("horizontalLongDistance")] public float? HorizontalLongDistance { get; set; }

    [JsonPropertyName("horizontalShortDistance")] public float? HorizontalShortDistance { get; set; }
}
