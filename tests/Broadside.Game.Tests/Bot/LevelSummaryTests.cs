/*
 * Feeds a hand-made list of attempts to the summary and checks how it folds them into lines, one
 * for each unbroken run of tries at the same level.
 */
using Broadside.Game.Bot;

namespace Broadside.Game.Tests.Bot;

public class LevelSummaryTests
{
    [Fact]
    public void Tries_in_a_row_of_one_level_make_one_line_and_a_level_met_again_makes_another()
    {
        LevelAttempt[] attempts =
        [
            new() { Level = 1, Try = 1, Outcome = LevelOutcome.Won, CoinsEarned = 10, UpgradesBought = 1 },
            new() { Level = 2, Try = 1, Outcome = LevelOutcome.SunkOnTrack, CoinsEarned = 3 },
            new() { Level = 2, Try = 2, Outcome = LevelOutcome.Won, CoinsEarned = 20, UpgradesBought = 2 },
            new() { Level = 3, Try = 1, Outcome = LevelOutcome.LostBattle },
            new() { Level = 1, Try = 1, Outcome = LevelOutcome.LostBattle },
        ];

        var levels = LevelSummary.Of(attempts);

        // Level 1 shows up at both ends because level 2 and 3 lie between its tries; grouping by
        // number alone would give three lines.
        Assert.Equal([1, 2, 3, 1], levels.Select(l => l.Level));
        Assert.Equal([1, 2, 1, 1], levels.Select(l => l.Tries));
        // A WonOnTry of 0 means that the level was not won.
        Assert.Equal([1, 2, 0, 0], levels.Select(l => l.WonOnTry));
        // Both tries of level 2 count: 3 + 20 = 23 coins and 0 + 2 = 2 upgrades.
        Assert.Equal((23, 2), (levels[1].CoinsEarned, levels[1].UpgradesBought));
        Assert.Same(attempts[2], levels[1].Last);
    }
}
