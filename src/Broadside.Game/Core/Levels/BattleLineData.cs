using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>The places of the battle line, in order along the line; every line is centred on place refNo - 1.</summary>
public sealed class BattleLineData
{
    [JsonPropertyName("refNo")] public int RefNo { get; set; } = 7;

    [JsonPropertyName("places")] public List<float[]>? Places { get; set; }
}
