using Broadside.Game.Bot;
using Broadside.Game.Core;
using NimbusGM.Integration.Tests.Support;
using NimbusGM.Session;

namespace NimbusGM.Integration.Tests;

/// <summary>The whole game played headless by its bot with the SDK up against the embedded server, as CI's run of the twenty levels.</summary>
[Collection(SdkStatics.Name)]
public sealed class BotRunTests : IDisposable
{
    // The bot plays faster than real time and its tries repeat to the second, so two restarts of a level send the
    // same batch within real seconds of each other; the server's resend window, kept in real time, would take the
    // second for a resend of the first and drop it.
    private readonly LocalServer _server = LocalServer.Start(new Dictionary<string, string?> { ["ProgressResendWindowSeconds"] = "0" });

    public BotRunTests() => NimbusGM.Session.NimGmStatics.ResetAll();

    public void Dispose()
    {
        NimbusGM.Session.NimGmStatics.ResetAll();
        _server.Dispose();
    }

    [Fact]
    public void The_bot_plays_all_twenty_levels_and_the_server_holds_the_progress_of_every_try()
    {
        var options = new BotRunOptions { FirstLevel = 1, LastLevel = 20, Bot = new BotOptions { Skill = 0.5f, Seed = 7, Tries = 3 } };
        var delivered = false;
        long player = 0;

        var run = BotRunner.Run(GameContent.Load(), options,
            configure: host => BotSdk.Place(host.World, _server.BaseAddress.ToString().TrimEnd('/'), _server.GameId, _server.SecretKey),
            finishing: host =>
            {
                delivered = BotSdk.Deliver(host);
                player = NimGm.PlayerId;
            });

        Assert.Null(run.StoppedEarly);
        Assert.Empty(run.Errors);
        Assert.All(run.Attempts, a => Assert.NotEqual(LevelOutcome.Unfinished, a.Outcome));
        var levels = run.Levels;
        Assert.Equal(Enumerable.Range(1, 20), levels.Select(l => l.Level));
        // A level is left after its win, or skipped after its third loss.
        Assert.All(levels, l => Assert.Equal(l.Won ? l.WonOnTry : 3, l.Tries));
        Assert.All(run.Attempts, a => Assert.True(a.EnemyShips > 0 && a.SailingSeconds > 0, $"level {a.Level} try {a.Try}"));
        Assert.All(run.Attempts.Where(a => a.Outcome != LevelOutcome.SunkOnTrack), a => Assert.True(a.BattleSeconds > 0));

        Assert.True(delivered, "the SDK still held progress steps");
        var view = ServerView.Of(_server.Progress(player).Select(r => new ServerStep(r.StepName, r.Status, r.StepCount, r.StepDuration)), _server.Sessions(player).Count);
        Assert.Empty(view.Differences(run.Attempts));
        // The step of the try that moved on spans at least its sailing and battle, on the host's clock.
        Assert.All(levels, l =>
        {
            var moved = view.Steps.Single(s => s.StepName == ServerView.LevelStep(l.Level) && s.Status == 1);
            Assert.True(moved.DurationSeconds >= l.Last.SailingSeconds + l.Last.BattleSeconds - 1, $"level {l.Level}: {moved.DurationSeconds} s");
        });
        Assert.True(view.SessionRecords > 0);
    }
}
