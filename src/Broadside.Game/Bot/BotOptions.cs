namespace Broadside.Game.Bot;

/// <summary>How the bot plays: its skill, its random seed, its upgrade policy, and how many tries it gives a level.</summary>
public sealed record BotOptions
{
    public float Skill { get; init; } = 0.5f;

    public int Seed { get; init; } = 1;

    public UpgradePolicy Upgrades { get; init; } = UpgradePolicy.CheapestFirst;

    /// <summary>Tries per level: a lost level is restarted until this many were played, then skipped.</summary>
    public int Tries { get; init; } = 3;
}
