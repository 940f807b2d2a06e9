namespace Broadside.Game.Bot;

/// <summary>A level's tries in a row, summed up: its last try's crew, fleet and times; coins and upgrades over all tries.</summary>
public sealed class LevelSummary
{
    public int Level { get; init; }

    public int Tries { get; init; }

    /// <summary>The try that won, or 0 when none did.</summary>
    public int WonOnTry { get; init; }

    public required LevelAttempt Last { get; init; }

    public int CoinsEarned { get; init; }

    public int UpgradesBought { get; init; }

    public bool Won => WonOnTry > 0;

    /// <summary>Groups consecutive tries of one level; a level played again later (levels cycle) gets another line.</summary>
    public static IReadOnlyList<LevelSummary> Of(IReadOnlyList<LevelAttempt> attempts)
    {
        ArgumentNullException.ThrowIfNull(attempts);
        var result = new List<LevelSummary>();
        var start = 0;
        for (var i = 1; i < attempts.Count; i++)
        {
            if (attempts[i].Level == attempts[start].Level && attempts[i].Try > 1) continue;
            result.Add(Summarize(attempts, start, i));
            start = i;
        }
        if (attempts.Count > start) result.Add(Summarize(attempts, start, attempts.Count));
        return result;
    }

    private static LevelSummary Summarize(IReadOnlyList<LevelAttempt> attempts, int from, int to)
    {
        var coins = 0;
        var upgrades = 0;
        var wonOn = 0;
        for (var i = from; i < to; i++)
        {
            coins += attempts[i].CoinsEarned;
            upgrades += attempts[i].UpgradesBought;
            if (attempts[i].Won && wonOn == 0) wonOn = attempts[i].Try;
        }
        return new LevelSummary
        {
            Level = attempts[from].Level,
            Tries = to - from,
            WonOnTry = wonOn,
            Last = attempts[to - 1],
            CoinsEarned = coins,
            UpgradesBought = upgrades,
        };
    }
}
