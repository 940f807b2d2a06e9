using System.Text.Json.Serialization;

namespace Broadside.Game.Battle.Content;

/// <summary>The player's boat: one entry per rank, rank r at index r − 1.</summary>
public sealed class FriendlyBoatData
{
    [JsonPropertyName("ranks")] public List<BoatRankData>? Ranks { get; set; }
}
