using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>One level's track as its data file holds it (format 1). Positions are [x, y, z] in world units: x across the track (centre 0), z along it.</summary>
public sealed class LevelFile
{
    /// <summary>The format version; the loader reads version 1.</summary>
    [JsonPropertyName("format")] public int Format { get; set; }

    [JsonPropertyName("track")] public TrackData? Track { get; set; }

    [JsonPropertyName("formation")] public FormationData? Formation { get; set; }

    [JsonPropertyName("battleLine")] public BattleLineData? BattleLine { get; set; }

    [JsonPropertyName("gates")] public List<GateData>? Gates { get; set; }

    [JsonPropertyName("arrows")] public List<ArrowData>? Arrows { get; set; }

    [JsonPropertyName("coins")] public List<CoinData>? Coins { get; set; }

    [JsonPropertyName("obstacles")] public List<ObstacleData>? Obstacles { get; set; }

    [JsonPropertyName("bombs")] public List<BombData>? Bombs { get; set; }

    [JsonPropertyName("sideMovers")] public List<SideMoverData>? SideMovers { get; set; }

    [JsonPropertyName("finishLine")] public FinishLineData? FinishLine { get; set; }

    [JsonPropertyName("enemyFleet")] public EnemyFleetData? EnemyFleet { get; set; }

    [JsonPropertyName("cameras")] public CameraViewsData? Cameras { get; set; }

    [JsonPropertyName("endScene")] public EndSceneData? EndScene { get; set; }

    [JsonPropertyName("subLevels")] public List<SubLevelData>? SubLevels { get; set; }
}
