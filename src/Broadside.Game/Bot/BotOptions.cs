namespace Broadside.Game.Bot;

/// <summary>How the bot plays: its skill, its random seed, its upgrade policy, how many tries it gives a level, whether it plays to lose, and how long it looks at the result panel.</summary>
public sealed record BotOptions
{
    public float Skill { get; init; } = 0.5f;

    public int Seed { get; init; } = 1;

    public UpgradePolicy Upgrades { get; init; } = UpgradePolicy.CheapestFirst;

    /// <summary>Tries per level: a lost level is restarted until this many were played, then skipped.</summary>
    public int Tries { get; init; } = 3;

    /// <summary>
    /// Plays to lose (pictures and checks of the lost level): takes the worse board of each pair and sails into rocks
    /// and bombs, but never into what would sink its last boat, so it reaches the battle weak and loses it there.
    /// </summary>
    public bool Lose { get; init; }

    /// <summary>Seconds the bot looks at the result panel before it taps (watching, screenshots); 0 taps after its reaction time.</summary>
    public float ResultPauseSeconds { get; init; }
}
