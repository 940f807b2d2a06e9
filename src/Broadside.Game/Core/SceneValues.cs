using System.Text.Json.Serialization;

namespace Broadside.Game.Core;

/// <summary>The values set on the game scene's objects, as content/scene.json holds them (format 1).</summary>
public sealed class SceneValues
{
    [JsonPropertyName("format")] public int Format { get; set; }

    /// <summary>The coin reward of a level, won or lost.</summary>
    [JsonPropertyName("winningReward")] public int WinningReward { get; set; } = 50;

    /// <summary>Seconds the fade takes to clear (the scene comes into view).</summary>
    [JsonPropertyName("CrossfadeIn")] public float CrossfadeIn { get; set; }

    /// <summary>Seconds the fade takes to cover the screen.</summary>
    [JsonPropertyName("CrossfadeOut")] public float CrossfadeOut { get; set; }

    /// <summary>The fade image's colour, "#RRGGBB" or "#RRGGBBAA".</summary>
    [JsonPropertyName("fadeColor")] public string? FadeColor { get; set; }

    /// <summary>The level names in play order; level n plays "Levels/Level_" + entry (n - 1) modulo the count.</summary>
    [JsonPropertyName("levels")] public List<string>? Levels { get; set; }

    [JsonPropertyName("upgrades")] public UpgradeTables? Upgrades { get; set; }

    /// <summary>The result panel's layout; absent, the plain one.</summary>
    [JsonPropertyName("resultPanel")] public ResultPanelValues? ResultPanel { get; set; }
}
