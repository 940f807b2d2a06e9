namespace Broadside.Game.Bot;

/// <summary>How the bot spends its coins on the upgrade panel at a level start.</summary>
public enum UpgradePolicy
{
    /// <summary>Buys nothing.</summary>
    Never,

    /// <summary>Buys the cheapest affordable upgrade, again and again, while one is affordable.</summary>
    CheapestFirst,

    /// <summary>Buys income, starting level and boats in turn, skipping what it cannot afford, while one is affordable.</summary>
    RoundRobin,
}
