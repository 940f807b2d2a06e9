using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>The end scene after the battle: the chest shown on a win, the pirates on a loss.</summary>
public sealed class EndSceneData
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }

    /// <summary>Relative to the end scene's position.</summary>
    [JsonPropertyName("chest")] public float[]? Chest { get; set; }

    [JsonPropertyName("pirates")] public List<float[]>? Pirates { get; set; }
}
