namespace Broadside.Game.Bot;

/// <summary>A whole-game run of the bot without a window: which levels, how the bot plays, and the frame step.</summary>
public sealed record BotRunOptions
{
    public int FirstLevel { get; init; } = 1;

    public int LastLevel { get; init; } = 20;

    public BotOptions Bot { get; init; } = new();

    /// <summary>Starts with every upgrade at its highest level (what no level may be unwinnable against).</summary>
    public bool MaxUpgrades { get; init; }

    /// <summary>Real seconds per frame; the game's fixed step is unchanged.</summary>
    public double StepSeconds { get; init; } = 1.0 / 30.0;

    /// <summary>Game seconds one try may take before the run is given up as stuck.</summary>
    public double MaxTrySeconds { get; init; } = 600;
}
