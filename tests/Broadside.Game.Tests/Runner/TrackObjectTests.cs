/*
 * Lets a crew sail through gates, arrows, coins, rocks and bombs, and checks the effect of each on
 * level, boats, coins and events. Each test gives the rig a small level with the track objects it
 * needs, runs some frames, and most then sail a set distance past them. Where several boats have
 * to meet the same object, the slots are first moved into a single file. This separates objects
 * that are used up by the first boat from those that hit every boat.
 */
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;
using Broadside.Game.Runner;

namespace Broadside.Game.Tests.Runner;

[Collection(GameCollection.Name)]
public class TrackObjectTests
{
    /// <summary>
    /// Levels stay between 1 and 1000, while the text shows the change before that limit: 20 - 30
    /// gives level 1 but floats -30, and 400 x 3 gives 1000 but floats +800. A negative multiplier
    /// divides and drops the fraction, so 100 / 3 gives 33 and floats -67. Zero takes 40 down to 1
    /// and floats -40. A null text means that nothing changed and nothing is floated.
    /// </summary>
    [Theory]
    [InlineData("AddSub", -30, 20, 1, "-30")]
    [InlineData("AddSub", -30, 50, 20, "-30")]
    [InlineData("AddSub", 15, 20, 35, "+15")]
    [InlineData("AddSub", 0, 20, 20, null)]
    [InlineData("Multiplier", 3, 400, 1000, "+800")]
    [InlineData("Multiplier", 2, 20, 40, "+20")]
    [InlineData("Multiplier", -3, 100, 33, "-67")]
    [InlineData("Multiplier", -3, 2, 1, "-2")]
    [InlineData("Multiplier", -2, 15, 7, "-8")]
    [InlineData("Multiplier", 0, 40, 1, "-40")]
    [InlineData("Multiplier", 1, 40, 40, null)]
    [InlineData("Multiplier", -1, 40, 40, null)]
    public void A_level_gate_sets_the_crew_level_once_floats_the_requested_change_and_hides(string kind, int coef, int from, int level, string? floated)
    {
        using var rig = new RunnerRig(startingLevel: from, furnish: l => l.Gates = [CrewTests.Gate(kind, coef)]);
        rig.Seconds(1.5);
        var gate = rig.Root.GetComponentInChildren<BoardBehaviour>()!;
        // Texts spawned before the gate is reached are counted here, so that the slice below holds
        // only those of the gate.
        var start = rig.Floated.Count;

        SailThrough(rig, 8f);

        Assert.Equal(level, rig.Crew.GetLevel());
        Assert.Equal(floated is null ? [] : [floated], rig.Floated[start..]);
        Assert.True(gate.isTriggered);
        Assert.False(gate.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The gate asks for one boat more than there is. Both sink, and the loss must still be
    /// reported a single time, to the level and to the fight.
    /// </summary>
    [Fact]
    public void A_creator_gate_of_minus_3_with_two_boats_sinks_both_and_ends_the_level_as_lost_once()
    {
        using var rig = new RunnerRig(startingBoats: 2, furnish: l => l.Gates = [CrewTests.Gate("Creator", -3)]);
        rig.Frames(1);
        // Copied because the formation's own list is empty once the boats have sunk.
        var boats = rig.Boats.ToArray();
        var lost = 0;
        var finished = new List<bool>();
        InLevelManager.LevelFailed += () => lost++;
        FightController.BattleFinished += won => finished.Add(won);
        new GameObject(rig.World, "Fight").AddComponent<FightController>().formation = rig.Formation;
        rig.Frames(1);

        SailThrough(rig, 8f);

        Assert.All(boats, b => Assert.True(b.isDead));
        Assert.Empty(rig.Boats);
        Assert.Equal(1, lost);
        Assert.Equal([false], finished);
    }

    /// <summary>
    /// Two boats in three slots leave room for one, so the second boat the gate offers is dropped.
    /// </summary>
    [Fact]
    public void A_creator_gate_of_2_with_one_free_slot_adds_one_boat()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 2, furnish: l => l.Gates = [CrewTests.Gate("Creator", 2)]);
        rig.Frames(1);

        SailThrough(rig, 8f);

        Assert.Equal(3, rig.Boats.Count);
    }

    /// <summary>
    /// A multiplier above zero reads "x"; zero or below reads "%" without the minus sign. The green
    /// look needs a value above zero, so an AddSub of 0 reads plain "0" on red.
    /// </summary>
    [Theory]
    [InlineData("Multiplier", 1, "x1", true)]
    [InlineData("Multiplier", 2, "x2", true)]
    [InlineData("Multiplier", -1, "%1", false)]
    [InlineData("Multiplier", -2, "%2", false)]
    [InlineData("Multiplier", 0, "%0", false)]
    [InlineData("AddSub", 5, "+5", true)]
    [InlineData("AddSub", -3, "-3", false)]
    [InlineData("AddSub", 0, "0", false)]
    [InlineData("Creator", 2, "+2", true)]
    [InlineData("Creator", -1, "-1", false)]
    public void A_gate_shows_its_label_and_the_look_of_its_sign(string kind, int coef, string label, bool green)
    {
        using var rig = new RunnerRig(furnish: l => l.Gates = [CrewTests.Gate(kind, coef, z: 50f)]);
        rig.Frames(1);
        var gate = rig.Root.GetComponentInChildren<BoardBehaviour>()!;

        Assert.Equal(label, gate.BoardText!.Text);
        Assert.Equal(green, gate.greenObject!.ActiveSelf);
        Assert.Equal(!green, gate.redObject!.ActiveSelf);
        Assert.Same(green ? gate.greenObject : gate.redObject, gate.PlateObject);
    }

    /// <summary>
    /// One arrow is worth 10 levels: 20 becomes 30 or 10. If all three boats took the up arrow, the
    /// level would be 50.
    /// </summary>
    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 10)]
    public void The_first_boat_to_touch_an_arrow_takes_it_and_the_boats_behind_pass_the_hidden_arrow(bool up, int level)
    {
        using var rig = new RunnerRig(slots: 3, startingLevel: 20, startingBoats: 3, furnish: l => l.Arrows = [new ArrowData { Position = [0, 0, 10], IsLevelUp = up }]);
        rig.Seconds(0.6);
        LineUpBehindTheFirst(rig);
        var arrow = rig.Root.GetComponentInChildren<ArrowBehaviour>()!;

        SailThrough(rig, 20f);

        Assert.Equal(level, rig.Crew.GetLevel());
        Assert.True(arrow.isTriggered);
        Assert.False(arrow.collectableObject!.ActiveSelf);
    }

    [Fact]
    public void The_first_boat_to_touch_a_coin_pays_the_income_once()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 3, furnish: l => l.Coins = [new CoinData { Position = [0, 0.8f, 10] }]);
        // Income level 2 selects the second entry of the rig's income table, which pays 2 a coin.
        PlayerData.Instance.IncomeLevel = 2;
        rig.Seconds(0.6);
        LineUpBehindTheFirst(rig);
        var coins = PlayerData.Instance.CurrencyAmount;
        var changes = 0;
        PlayerData.CoinChanged += () => changes++;

        SailThrough(rig, 20f);

        Assert.Equal(coins + 2, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(1, changes);
        var coin = rig.Root.GetComponentInChildren<CollectableBehaviors>()!;
        Assert.False(coin.collectableObject!.ActiveSelf);
        Assert.True(coin.particle!.ActiveSelf);
    }

    /// <summary>
    /// Unlike arrows and coins, these are not used up by the first boat: the two behind it sink as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Three_boats_sailing_through_one_rock_or_bomb_all_sink(bool bomb)
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 3, furnish: l =>
        {
            if (bomb) l.Bombs = [new BombData { Position = [0, 0.5f, 10] }];
            else l.Obstacles = [new ObstacleData { Position = [0, 0, 10], Size = [2, 2, 2] }];
        });
        rig.Seconds(0.6);
        LineUpBehindTheFirst(rig);
        var boats = rig.Boats.ToArray();
        var lost = 0;
        FormationBehaviour.NoBoatLeftOnFormation += () => lost++;

        SailThrough(rig, 20f);

        Assert.All(boats, b => Assert.True(b.isDead));
        Assert.Equal(1, lost);
        if (bomb) Assert.False(rig.Root.GetComponentInChildren<ExplosiveBehavior>()!.bombModel!.ActiveSelf);
    }

    /// <summary>
    /// The slots lie at x = -4, 0 and 4. The middle boat is 2 wide and reaches from -1 to 1, while
    /// the rocks start 3.5 from the centre.
    /// </summary>
    [Fact]
    public void A_rock_touched_only_by_the_outer_boats_leaves_the_middle_one_afloat()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 3, furnish: l => l.Obstacles =
        [
            new ObstacleData { Position = [-4, 0, 10], Size = [1, 2, 1] },
            new ObstacleData { Position = [4, 0, 10], Size = [1, 2, 1] },
        ]);
        rig.Seconds(0.6);

        SailThrough(rig, 20f);

        // Nodes are in fill order, middle slot first, so the first still holds its ship and the
        // two outer ones are empty.
        Assert.Equal([false, true, true], rig.Formation.formationNodes.ConvertAll(n => n.GetShip() == null));
    }

    // The three slots one behind the other on the centre line, so every boat meets what lies ahead of the first.
    private static void LineUpBehindTheFirst(RunnerRig rig)
    {
        var nodes = rig.Formation.formationNodes;
        // Slot i goes to z = -4i, so three boats stand at 0, -4 and -8.
        for (var i = 0; i < nodes.Count; i++) nodes[i].Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -4f * i);
    }

    /// <summary>
    /// Starts the mover directly, without a drag, and adds 4 units per slot so that the last boat
    /// of a file gets past too. For 20 units and three slots that is 2 + 1.2 = 3.2 s at speed 10.
    /// </summary>
    private static void SailThrough(RunnerRig rig, float distance)
    {
        var mover = rig.Formation.GetComponent<ForwardMover>()!;
        mover.speed = 10f;
        mover.StartMove();
        rig.Seconds(distance / 10f + 4f * rig.Formation.formationNodes.Count / 10f);
        mover.StopMove();
    }
}
