/*
 * Checks both sides of a comparison between played attempts and the step records a server holds.
 * One test turns the shared attempts into the steps they should have produced; the other sums
 * stored records and lists where their counts disagree with those same attempts.
 */
using Broadside.Game.Bot;

namespace Broadside.Game.Tests.Bot;

public class ServerViewTests
{
    // Level 1 won at once; level 2 restarted twice, then skipped after its third loss; level 3 restarted once, then
    // won; level 4 never ended.
    private static readonly LevelAttempt[] Attempts =
    [
        new() { Level = 1, Try = 1, Outcome = LevelOutcome.Won },
        new() { Level = 2, Try = 1, Outcome = LevelOutcome.SunkOnTrack },
        new() { Level = 2, Try = 2, Outcome = LevelOutcome.LostBattle },
        new() { Level = 2, Try = 3, Outcome = LevelOutcome.LostBattle },
        new() { Level = 3, Try = 1, Outcome = LevelOutcome.LostBattle },
        new() { Level = 3, Try = 2, Outcome = LevelOutcome.Won },
        new() { Level = 4, Try = 1, Outcome = LevelOutcome.Unfinished },
    ];

    [Fact]
    public void Each_restart_counts_as_a_failed_step_and_the_try_that_moved_on_as_a_succeeded_one()
    {
        var expected = ServerView.Expected(Attempts);

        // Status 1 is the try that moved on, even by a skip: level 2 was never won, yet its third
        // loss gives the success and the two before it the failures. Level 4 is unfinished and
        // adds no step.
        Assert.Equal(
            [("GameStart", 1, 1), ("L001", 1, 1), ("L002", 1, 1), ("L002", 0, 2), ("L003", 1, 1), ("L003", 0, 1)],
            expected.Select(s => (s.StepName, s.Status, s.Count)));
    }

    [Fact]
    public void Records_delivered_apart_are_added_up_and_only_counts_that_differ_are_reported()
    {
        ServerStep[] stored =
        [
            new("L002", 0, 1, 30), new("GameStart", 1, 1, 0), new("L001", 1, 1, 40), new("L002", 0, 1, 25),
            new("L002", 1, 1, 50), new("L003", 0, 1, 20), new("L003", 0, 1, 20), new("L005", 1, 1, 9),
        ];

        var view = ServerView.Of(stored, sessionRecords: 3);

        // The two L002 records with status 0 merge into one: 1 + 1 = 2 and 30 + 25 = 55.
        Assert.Equal(new ServerStep("L002", 0, 2, 55), view.Steps.Single(s => s.StepName == "L002" && s.Status == 0));
        Assert.Equal("GameStart", view.Steps[0].StepName);
        // GameStart, L001 and L002 match the attempts and stay out of the list. L005 was never
        // played but is still reported, so steps found only on the server count as differences
        // too.
        Assert.Equal(
            ["L003 status 1: 0 on the server, 1 played", "L003 status 0: 2 on the server, 1 played", "L005 status 1: 1 on the server, 0 played"],
            view.Differences(Attempts));
    }
}
