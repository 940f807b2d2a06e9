/*
 * Turns a JSON object of device models and levels into a dictionary. Parse stops at the first bad
 * entry with a GameConfigurationException, so a caller gets the complete table or nothing.
 */
using System.Text.Json;

namespace NimbusGM.Server.Games;

/// <summary>Quality levels per device model: {"Pixel 7": 8, "SM-A125F": 4}, each level from 1 to 10.</summary>
public static class QualityLevelsDocument
{
    public const int Lowest = 1;
    public const int Highest = 10;

    public static IReadOnlyDictionary<string, int> Parse(string json)
    {
        var root = GameSettingsDocument.ParseObject(json, "The quality levels");
        // Ordinal keys keep model names case-sensitive: "Pixel 7" and "pixel 7" are two entries.
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (model, value) in root)
        {
            if (model.Length == 0 || model.Length > 256)
            {
                throw new GameConfigurationException("A device model name must have 1 to 256 characters.");
            }

            // TryGetValue also refuses fractions and numbers outside the int range, so 8 passes
            // while 8.5, 0 and 11 fail.
            if (value is null || value.GetValueKind() != JsonValueKind.Number || !value.AsValue().TryGetValue<int>(out var level)
                || level < Lowest || level > Highest)
            {
                throw new GameConfigurationException($"The quality level of \"{model}\" must be an integer from {Lowest} to {Highest}.");
            }

            levels[model] = level;
        }

        return levels;
    }
}
