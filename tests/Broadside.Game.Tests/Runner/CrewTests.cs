/*
 * Checks the crew's level, the rank derived from it and the boats that follow both. Most tests
 * build a RunnerRig with a starting level and boat count, run a frame so that the start logic
 * creates the boats, then call CrewController directly. Time matters throughout: the label counts
 * up over half a second and the captain's collider stays off equally long after a gate, so the
 * number of seconds run before an assertion is part of the test.
 */
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Runner;

[Collection(GameCollection.Name)]
public class CrewTests
{
    /// <summary>
    /// The rows sit on both sides of each threshold: 9 is still rank 1 and 10 is already rank 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(49, 2)]
    [InlineData(50, 3)]
    [InlineData(99, 3)]
    [InlineData(100, 4)]
    [InlineData(249, 4)]
    [InlineData(250, 5)]
    [InlineData(599, 5)]
    [InlineData(600, 6)]
    [InlineData(999, 6)]
    [InlineData(1000, 7)]
    public void The_rank_of_a_crew_level(int level, int rank) => Assert.Equal(rank, CrewController.GetRankToEvolve(level));

    /// <summary>
    /// The level is clamped to 1 to 1000, but the floated text shows the requested change: from 20,
    /// a request of 0 gives level 1 and "-20", not "-19". A request equal to the current level
    /// floats nothing.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 1, "-20")]
    [InlineData(20, 5000, 1000, "+4980")]
    [InlineData(990, 1040, 1000, "+50")]
    [InlineData(20, 35, 35, "+15")]
    [InlineData(20, 20, 20, null)]
    public void SetLevel_clamps_counts_the_label_and_floats_the_requested_change(int from, int request, int level, string? floated)
    {
        using var rig = new RunnerRig(startingLevel: from);
        rig.Seconds(1.5);
        // The rise to the starting level floats a text too, so only entries added after this point
        // are compared.
        var start = rig.Floated.Count;

        rig.Crew.SetLevel(request);
        rig.Frames(1);

        Assert.Equal(level, rig.Crew.GetLevel());
        Assert.Equal(floated is null ? [] : [floated], rig.Floated[start..]);
        rig.Seconds(0.5);
        Assert.Equal(KiloFormatter.KiloFormat(level), rig.Crew.LevelText!.Text);
    }

    [Fact]
    public void The_start_of_a_level_rises_from_1_to_the_starting_level_and_counts_the_label_up_in_half_a_second()
    {
        using var rig = new RunnerRig(startingLevel: 25, startingBoats: 2);
        rig.Frames(1);

        // The crew begins at 1, so reaching 25 floats 25 - 1 = 24.
        Assert.Equal(["+24"], rig.Floated);
        Assert.Equal(2, rig.Boats.Count);
        Assert.All(rig.Boats, b => Assert.Equal(2, b.currentRank));
        rig.Seconds(0.25);
        // Halfway through the count the label must show neither the first value 1 nor the last
        // value 25.
        Assert.InRange(int.Parse(rig.Crew.LevelText!.Text, System.Globalization.CultureInfo.InvariantCulture), 2, 24);
        rig.Seconds(0.25);
        Assert.Equal("25", rig.Crew.LevelText!.Text);
    }

    [Theory]
    [InlineData(49, 50, 3)]
    [InlineData(50, 60, 3)]
    [InlineData(100, 99, 3)]
    [InlineData(600, 1000, 7)]
    public void Crossing_a_rank_threshold_evolves_every_boat_in_either_direction(int from, int to, int rank)
    {
        using var rig = new RunnerRig(startingLevel: from, startingBoats: 3);
        rig.Frames(1);
        // The damage reveals whether health was reset. From 49 to 50 the rank becomes 3 and health
        // a full 300; from 50 to 60 the rank stays 3 and health stays at 300 - 50 = 250.
        rig.Boats[1].TakeDamage(50);

        rig.Crew.SetLevel(to);

        Assert.Equal(rank, rig.Crew.currentRank);
        Assert.All(rig.Boats, b => Assert.Equal(rank, b.currentRank));
        var changed = CrewController.GetRankToEvolve(from) != rank;
        // A rank change restores the full health of the new rank's asset; no change leaves the damage.
        Assert.Equal(changed ? 100 * rank : 100 * rank - 50, rig.Boats[1].health);
    }

    [Fact]
    public void A_starting_boat_amount_beyond_the_slots_creates_as_many_boats_as_there_are_slots()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 4);
        rig.Frames(1);

        // The requested amount stays 4; only the creation of boats stops at the slots.
        Assert.Equal(4, rig.Crew.startingBoatAmount);
        Assert.Equal(3, rig.Boats.Count);
    }

    [Fact]
    public void Sinking_boats_one_by_one_sinks_the_last_each_time_and_ignores_an_empty_formation()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 3);
        rig.Frames(1);
        // Kept in variables because sinking removes boats from the list, which then no longer
        // leads to them.
        var (first, second, third) = (rig.Boats[0], rig.Boats[1], rig.Boats[2]);

        rig.Crew.SinkBoat();
        Assert.True(third.isDead);
        Assert.Equal([first, second], rig.Boats);

        rig.Crew.SinkBoat();
        rig.Crew.SinkBoat();
        // The formation is already empty at this fourth call, which must do nothing.
        rig.Crew.SinkBoat();

        Assert.Empty(rig.Boats);
        Assert.True(first.isDead && second.isDead);
    }

    [Fact]
    public void Buying_upgrades_before_the_first_drag_raises_the_crew_and_adds_a_boat_at_once()
    {
        using var rig = new RunnerRig(startingLevel: 5, startingBoats: 1);
        rig.Frames(1);
        // The purse has to hold enough for both purchases, as they are paid from it.
        PlayerData.Instance.CurrencyAmount = 100;

        UpgradeController.instance!.TryAndIncreaseStartingLevel();
        UpgradeController.instance!.TryAndIncreaseBoatAmountLevel();

        // The purchase adds 10, and 5 + 10 = 15 crosses the threshold at 10, so the old boat and
        // the new one must both end at rank 2.
        Assert.Equal(15, rig.Crew.GetLevel());
        Assert.Equal(2, rig.Boats.Count);
        Assert.All(rig.Boats, b => Assert.Equal(2, b.currentRank));
    }

    [Fact]
    public void The_collider_cooldown_switches_the_captain_off_for_half_a_second_so_a_second_gate_does_not_trigger()
    {
        using var rig = new RunnerRig(startingLevel: 20, furnish: level =>
        {
            // At 10 units per second the second gate comes 0.15 s after the first. If it triggered
            // as well, the level would be 40 instead of 30.
            level.Gates = [Gate("AddSub", 10, z: 2f), Gate("AddSub", 10, z: 3.5f)];
        });
        var mover = rig.Formation.GetComponent<ForwardMover>()!;
        mover.speed = 10f;
        rig.Frames(1);
        mover.StartMove();

        // Both gates lie within the 0.5 s the collider is off after the first (5 units at 10 per second).
        rig.Seconds(0.45);
        // 0.45 s covers 4.5 units, more than the second gate's distance of 3.5, while the cooldown
        // is still running.
        Assert.Equal(30, rig.Crew.GetLevel());
        Assert.True(rig.Crew.isColliderOnCooldown);
        rig.Seconds(1.0);

        Assert.Equal(30, rig.Crew.GetLevel());
        Assert.False(rig.Crew.isColliderOnCooldown);
    }

    internal static GateData Gate(string kind, int coef, float z = 5f, float x = 0f) =>
        new() { Functionality = kind, Coef = coef, Position = [x, 0, z] };
}
