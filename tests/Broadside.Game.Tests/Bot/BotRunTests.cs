/*
 * Lets the bot play levels 1 to 20 at half skill with a fixed seed, then checks the record of the
 * run: no early stop, no errors, a real outcome for each try and the levels in ascending order.
 */
using Broadside.Game.Bot;
using Broadside.Game.Core;

namespace Broadside.Game.Tests.Bot;

[Collection(GameCollection.Name)]
public class BotRunTests
{
    [Fact]
    public void The_bot_plays_all_twenty_levels_headless_and_every_try_ends_without_an_error()
    {
        var options = new BotRunOptions { FirstLevel = 1, LastLevel = 20, Bot = new BotOptions { Skill = 0.5f, Seed = 7, Tries = 3 } };

        var run = BotRunner.Run(GameContent.Load(), options);

        Assert.Null(run.StoppedEarly);
        Assert.Empty(run.Errors);
        Assert.All(run.Attempts, a => Assert.NotEqual(LevelOutcome.Unfinished, a.Outcome));
        var levels = run.Levels;
        Assert.Equal(Enumerable.Range(1, 20), levels.Select(l => l.Level));
        // A level is left after its win, or skipped after its third loss.
        Assert.All(levels, l => Assert.Equal(l.Won ? l.WonOnTry : 3, l.Tries));
        Assert.All(run.Attempts, a => Assert.True(a.EnemyShips > 0 && a.SailingSeconds > 0, $"level {a.Level} try {a.Try}"));
        // Tries sunk on the track are left out, because they end before a battle can take any
        // time.
        Assert.All(run.Attempts.Where(a => a.Outcome != LevelOutcome.SunkOnTrack), a => Assert.True(a.BattleSeconds > 0));
    }
}
