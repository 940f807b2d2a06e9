/*
 * Checks the formation's slots, the boats in them and the move to the battle line. Slots and boats
 * are separate: a boat is parented to a slot, and the formation's list keeps the boats in the
 * order they joined. Drags move the slots, each deciding for itself whether it may go, and the
 * boats ride along; at the finish the boats leave for the battle places without the slots.
 * Expected distances come from delta * (1/60) * 1.6, the step of one 60 Hz frame.
 */
using System.Numerics;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Runner;

namespace Broadside.Game.Tests.Runner;

[Collection(GameCollection.Name)]
public class FormationTests
{
    [Fact]
    public void A_formation_of_five_slots_holding_five_boats_ignores_a_sixth()
    {
        using var rig = new RunnerRig(slots: 5, startingBoats: 5);
        rig.Frames(1);
        var added = 0;
        FormationBehaviour.ShipAdded += () => added++;

        rig.Crew.CreateBoat();
        // The crew's path and a direct AddBoat are both tried, as each must respect the full
        // formation.
        rig.Formation.AddBoat(rig.World.Instantiate(RunnerRig.BoatTemplate()));

        Assert.Equal(5, rig.Boats.Count);
        Assert.Equal(0, added);
        Assert.True(rig.Formation.IsFormationGroupFull());
    }

    [Fact]
    public void Removing_the_second_of_three_boats_empties_its_slot_and_the_next_boat_fills_it_as_the_last_of_the_list()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 3);
        rig.Frames(1);
        var (first, second, third) = (rig.Boats[0], rig.Boats[1], rig.Boats[2]);
        var secondSlot = rig.Formation.formationNodes[1];
        Assert.Same(second, secondSlot.GetShip());

        rig.Formation.RemoveBoat(second);
        Assert.False(secondSlot.IsNodeFull());
        // The removed boat gets another parent, so it no longer moves with the slot.
        Assert.Same(rig.Formation.kickedBoats!.Transform, second.Transform.Parent);

        rig.Crew.CreateBoat();
        // The new boat is at index 2 in the list but sits in slot 1, so a list index must not be
        // used as a slot index.
        var fourth = rig.Boats[2];

        Assert.Equal([first, third, fourth], rig.Boats);
        Assert.Same(fourth, secondSlot.GetShip());
        Assert.Same(secondSlot.Transform, fourth.Transform.Parent);
    }

    [Fact]
    public void A_new_boat_slides_in_from_the_first_slot_to_its_own_in_half_a_second()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 2);
        rig.Frames(1);
        var boat = rig.Boats[1];
        var slot = rig.Formation.formationNodes[1].Transform;
        // The boat is already parented to its own slot's side of the row, yet after one frame it
        // is still at the first slot's X, where the slide begins.
        Assert.Equal(rig.Formation.formationNodes[0].Transform.Position.X, boat.Transform.Position.X, 3);

        rig.Seconds(0.5);

        Assert.Equal(slot.Position, boat.Transform.Position);
        Assert.Equal(Quaternion.Identity, boat.Transform.Rotation);
    }

    [Fact]
    public void Only_the_loss_of_the_last_boat_raises_NoBoatLeftOnFormation_and_only_once()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 2);
        rig.Frames(1);
        var lost = 0;
        FormationBehaviour.NoBoatLeftOnFormation += () => lost++;

        rig.Boats[0].Die();
        Assert.Equal(0, lost);
        // The first boat's death took it off the list, so index 0 is now the former second boat.
        var last = rig.Boats[0];
        last.Die();
        // Removing a boat that is already gone, then the last of an empty list, must not raise the
        // event again.
        rig.Formation.RemoveBoat(last);
        rig.Formation.RemoveLastBoat();

        Assert.Equal(1, lost);
        Assert.Empty(rig.Boats);
    }

    [Fact]
    public void Move_0_keeps_the_forced_stop_and_a_refused_move_sets_it_without_moving()
    {
        using var rig = new RunnerRig(slots: 3);
        rig.Frames(1);
        var node = rig.Formation.formationNodes[0];
        var start = node.Transform.Position;

        node.canMoveToLeft = false;
        node.Move(-3f);
        Assert.True(node.isForcedToStop);
        Assert.Equal(0f, node.HorizontalSpeed);
        Assert.Equal(start, node.Transform.Position);

        // A zero delta does not count as a new direction, so the stop from the refused move
        // remains.
        node.Move(0f);
        Assert.True(node.isForcedToStop);

        node.canMoveToRight = true;
        node.Move(3f);
        Assert.False(node.isForcedToStop);
        Assert.Equal(3f, node.HorizontalSpeed);
        // 3 * (1/60) * 1.6 = 0.08 units.
        Assert.Equal(start.X + 3f * (1f / 60f) * 1.6f, node.Transform.Position.X, 4);
    }

    /// <summary>
    /// Deltas are clamped to 35 either way: 120 pixels move a slot as far as 35 would, about 0.93
    /// units, while 20 pass unchanged and give about 0.53.
    /// </summary>
    [Theory]
    [InlineData(120f, 35f)]
    [InlineData(-120f, -35f)]
    [InlineData(20f, 20f)]
    public void A_drag_moves_every_slot_by_the_delta_clamped_to_the_input_offset(float dragPixels, float effectivePixels)
    {
        using var rig = new RunnerRig(slots: 3);
        InputControllerTests.PlaceCatcher(rig.World);
        rig.Frames(1);
        var before = rig.Formation.formationNodes.ConvertAll(n => n.Transform.Position.X);

        // The press needs a frame of its own, because the drag is the difference between the
        // pointer positions of two frames.
        rig.Host.Input.SetPointer(0, 500, 900, pressed: true);
        rig.Frames(1);
        rig.Host.Input.SetPointer(0, 500 + dragPixels, 900, pressed: true);
        rig.Frames(1);

        for (var i = 0; i < before.Count; i++)
            Assert.Equal(before[i] + effectivePixels * (1f / 60f) * 1.6f, rig.Formation.formationNodes[i].Transform.Position.X, 4);
    }

    [Fact]
    public void Dragging_right_squeezes_the_row_against_the_border_and_dragging_back_spreads_it_to_the_long_spacing_first()
    {
        using var rig = new RunnerRig(slots: 3);
        rig.Frames(1);
        var row = rig.Formation.formationNodes; // middle, left, right
        var (middle, left, right) = (row[0], row[1], row[2]);

        // 200 steps of about 0.93 units would cover some 187, far beyond the border, so the row is
        // sure to end up squeezed.
        for (var i = 0; i < 200; i++) Drag(rig, 35f);

        // A slot stops only after a step has taken it past its limit, so it may overshoot by up to
        // one step, rounded up to 0.94. The same margin applies to the 2.3 spacing below.
        Assert.InRange(right.Transform.Position.X, 11f, 11f + 0.94f);
        Assert.InRange(right.Transform.Position.X - middle.Transform.Position.X, 2.3f - 0.94f, 2.3f);
        Assert.InRange(middle.Transform.Position.X - left.Transform.Position.X, 2.3f - 0.94f, 2.3f);

        // Back to the left: the left slot goes first, the others follow once 4 units separate them.
        var rightX = right.Transform.Position.X;
        Drag(rig, -35f);
        Drag(rig, -35f);
        Assert.Equal(rightX, right.Transform.Position.X);
        // With the two drags above, the left slot can travel about 9.3 units, enough to open both
        // gaps to 4.
        for (var i = 0; i < 8; i++) Drag(rig, -35f);

        Assert.InRange(middle.Transform.Position.X - left.Transform.Position.X, 4f - 0.94f, 4f + 0.94f);
        Assert.InRange(right.Transform.Position.X - middle.Transform.Position.X, 4f - 0.94f, 4f + 0.94f);
    }

    /// <summary>
    /// Places are two apart around index 6, so the first is 6 - (boats - 1): 4 boats start at 3 and
    /// take 3, 5, 7 and 9. Seven boats reach from 0 to 12, and no boats give an empty line.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 6 })]
    [InlineData(2, new[] { 5, 7 })]
    [InlineData(3, new[] { 4, 6, 8 })]
    [InlineData(4, new[] { 3, 5, 7, 9 })]
    [InlineData(7, new[] { 0, 2, 4, 6, 8, 10, 12 })]
    public void The_battle_line_takes_every_second_place_centred_on_refNo_minus_one(int boats, int[] places)
    {
        using var rig = new RunnerRig();

        var line = rig.Line.GetCalculatedNodes(boats);

        // Nodes are turned into their indexes in the full line, and the order counts as well as
        // the choice.
        Assert.Equal(places, line.ConvertAll(rig.Line.nodes.IndexOf));
    }

    [Fact]
    public void At_the_finish_the_boats_glide_to_the_battle_places_in_two_seconds_and_the_slots_stay()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 2);
        // Longer than the half-second slide into the slots, so the boats are at rest before the
        // glide begins.
        rig.Seconds(0.6);
        var slotsBefore = rig.Formation.formationNodes.ConvertAll(n => n.Transform.Position);

        rig.Formation.ChangeToBattleFormation();
        rig.Seconds(1.0);
        // Halfway through, the boat must not have arrived yet, which rules out a jump. Two boats
        // take places 5 and 7.
        Assert.NotEqual(rig.Line.nodes[5].Transform.Position, rig.Boats[0].Transform.Position);
        rig.Seconds(1.0);

        Assert.Equal(rig.Line.nodes[5].Transform.Position, rig.Boats[0].Transform.Position);
        Assert.Equal(rig.Line.nodes[7].Transform.Position, rig.Boats[1].Transform.Position);
        Assert.Equal(slotsBefore, rig.Formation.formationNodes.ConvertAll(n => n.Transform.Position));
    }

    // One frame in which every slot hears one drag event of the given delta.
    private static void Drag(RunnerRig rig, float delta)
    {
        rig.Frames(1);
        foreach (var node in rig.Formation.formationNodes) node.Move(delta);
    }
}
