namespace Broadside.Game.Bot;

/// <summary>One try of one level as the <see cref="LevelRecorder"/> saw it, from the level's start to the next level's.</summary>
public sealed class LevelAttempt
{
    public int Level { get; init; }

    /// <summary>1 for the first try of the level in a row, 2 after one restart, and so on.</summary>
    public int Try { get; init; }

    public LevelOutcome Outcome { get; internal set; }

    /// <summary>The crew level at the finish line, or when the last boat sank.</summary>
    public int CrewLevel { get; internal set; }

    /// <summary>Boats at the finish line; 0 when the crew sank on the track.</summary>
    public int Boats { get; internal set; }

    public int EnemyShips { get; internal set; }

    /// <summary>The enemy fleet's summed health.</summary>
    public int EnemyHealth { get; internal set; }

    /// <summary>The enemy fleet's summed damage per second.</summary>
    public float EnemyDamagePerSecond { get; internal set; }

    /// <summary>Coins gained during the try: pickups on the track and the reward claimed (or skipped for).</summary>
    public int CoinsEarned { get; internal set; }

    /// <summary>Upgrades bought while the level waited for its first drag.</summary>
    public int UpgradesBought { get; internal set; }

    /// <summary>Game seconds from the first drag to the finish line (or to the sinking of the last boat).</summary>
    public double SailingSeconds { get; internal set; }

    /// <summary>Game seconds from the battle button to the battle's outcome; 0 without a battle.</summary>
    public double BattleSeconds { get; internal set; }

    public bool Won => Outcome == LevelOutcome.Won;
}
