/*
 * Exercises the on-screen hints for swipe, tap and hold, and the controller that allows one active
 * hint at a time. Build places an input catcher, creates the three hints hidden and registers
 * swipe and tap with the controller; the hold test registers its own. Tests call Play, let time
 * pass to sample the hand's animation, and use Press or Drag to simulate a finger. A drag ends the
 * swipe hint and frees the controller for the next Play.
 */
using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;
using Broadside.Game.Tests.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Ui;

[Collection(GameCollection.Name)]
public class TutorialTests
{
    [Fact]
    public void The_swipe_hint_shows_with_its_authored_caption_and_the_first_drag_hides_it_and_clears_the_active_hint()
    {
        using var game = new GameTestHost();
        var (controller, swipe, _, _) = Build(game);

        // An empty caption keeps the text the hint was built with; the later Play with PLAY
        // replaces it.
        controller.Play(TutorialType.Swipe, null, "", 1f);
        Assert.True(swipe.GameObject.ActiveSelf);
        Assert.Equal("SWIPE TO STEER", swipe.Text!.Text);
        Assert.Same(swipe, controller.ActiveTutorial);
        game.Host.RunSeconds(0.5);
        // Half of the one-second path: from the left point to the right one and back is 1040 units, so 520 in.
        Assert.Equal(swipe._pathTransforms[1].Position.X, swipe.HandImage!.Position.X, 1f);

        Drag(game);

        Assert.False(swipe.GameObject.ActiveSelf);
        Assert.True(swipe.IsClicked);
        Assert.Null(controller.ActiveTutorial);
        Assert.False(game.World.Tweens.IsTweening(swipe.HandImage.Transform));
        // This second Play is accepted only because the drag cleared the active hint; otherwise it
        // would be refused and the caption would not change.
        controller.Play(TutorialType.Swipe, null, "PLAY", 1f);
        Assert.Equal("PLAY", swipe.Text.Text);
    }

    /// <summary>
    /// Each scenario must write its line exactly once. The second message really ends in the word
    /// type, not in the name of the requested kind.
    /// </summary>
    [Theory]
    [InlineData("twice", LogChannel.Error, "There is a tutorial which is currently running!")]
    [InlineData("unknown kind", LogChannel.Error, "There is not a tutorial with type: type")]
    [InlineData("stop with none", LogChannel.Warning, "There is not an active tutorial!")]
    [InlineData("tap touched, no drag", LogChannel.Error, "There is a tutorial which is currently running!")]
    public void Refusals_are_log_lines_that_change_nothing(string scenario, LogChannel channel, string message)
    {
        using var game = new GameTestHost();
        var (controller, swipe, tap, _) = Build(game);

        switch (scenario)
        {
            case "twice":
                controller.Play(TutorialType.Swipe, null, "", 1f);
                controller.Play(TutorialType.Tap, null, "", 1f);
                Assert.Same(swipe, controller.ActiveTutorial);
                Assert.False(tap.GameObject.ActiveSelf);
                break;
            // Build registers no hint for Drag, so the lookup finds nothing and no hint becomes
            // active.
            case "unknown kind":
                controller.Play(TutorialType.Drag, null, "", 1f);
                Assert.Null(controller.ActiveTutorial);
                break;
            case "stop with none":
                controller.StopActiveTutorial();
                break;
            // A press without movement hides the tap hint but does not release the controller, so
            // the following swipe is refused as if the tap hint were still showing.
            case "tap touched, no drag":
                controller.Play(TutorialType.Tap, null, "", 1f);
                Press(game);
                Assert.False(tap.GameObject.ActiveSelf);
                controller.Play(TutorialType.Swipe, null, "", 1f);
                Assert.False(swipe.GameObject.ActiveSelf);
                break;
        }

        Assert.Single(game.Host.Log.Lines, l => l.Channel == channel && l.Message == message);
    }

    /// <summary>
    /// At speed 2 the hand shrinks to 0.8 by 0.3 seconds and is back at 1 by 0.6. The recorded
    /// multiplier nevertheless reads 1.
    /// </summary>
    [Fact]
    public void A_tap_hint_at_speed_2_pulses_in_legs_of_0_3_seconds_and_records_speed_1()
    {
        using var game = new GameTestHost();
        var (controller, _, tap, _) = Build(game);

        controller.Play(TutorialType.Tap, null, "", 2f);
        Assert.Equal(1f, tap.SpeedMultiplier);
        game.Host.RunSeconds(0.3);
        Assert.Equal(0.8f, tap.HandImage!.LocalScale.X, 3);
        game.Host.RunSeconds(0.3);
        Assert.Equal(1f, tap.HandImage.LocalScale.X, 3);

        Press(game);
        Assert.True(tap.IsClicked);
        // Press runs two more frames, in which a live pulse would move the scale away from 1, so
        // an exact 1 shows that the animation ended and the scale was restored.
        Assert.Equal(Vector3.One, tap.HandImage.LocalScale);
    }

    /// <summary>
    /// The samples follow one pass: hand pressed to 0.9, then mark grown to 1.5, then both back to
    /// 1 at 2.4 seconds. The sample at 3.3 is 0.9 seconds into the second pass and must equal the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0.9, 0.9f, 1f)]
    [InlineData(1.8, 0.9f, 1.5f)]
    [InlineData(2.4, 1f, 1f)]
    [InlineData(3.3, 0.9f, 1f)]
    public void A_hold_hint_presses_then_grows_its_mark_then_both_return_in_passes_of_2_4_seconds(double seconds, float hand, float mark)
    {
        using var game = new GameTestHost();
        var (controller, _, _, hold) = Build(game);
        controller.Tutorials[TutorialType.Hold] = hold;

        controller.Play(TutorialType.Hold, null, "", 1f);
        game.Host.RunSeconds(seconds);

        Assert.Equal(hand, hold.HandImage!.LocalScale.X, 2);
        Assert.Equal(mark, hold.holdPoint!.LocalScale.X, 2);
    }

    /// <summary>
    /// The catcher is switched on so that simulated pointer input can reach the hints, and one
    /// frame runs before the parts are handed to the test.
    /// </summary>
    private static (TutorialController, DragTutorial, TapTutorial, HoldTutorial) Build(GameTestHost game)
    {
        var world = game.World;
        InputControllerTests.PlaceCatcher(world).Toggle(true);
        var canvas = Canvas.Create(world, "Hints");
        var controller = new GameObject(world, "Tutorials").AddComponent<TutorialController>();
        var swipe = SwipeHintInterface.Build(canvas);
        var tap = Hint<TapTutorial>(canvas, "TapHint");
        var hold = Hint<HoldTutorial>(canvas, "HoldHint");
        // The mark is a child of the hand, so its local scale is read apart from the hand's: 1.5
        // while the hand is at 0.9.
        hold.holdPoint = hold.HandImage!.CreateChild("HoldPoint");
        controller.Tutorials[TutorialType.Swipe] = swipe;
        controller.Tutorials[TutorialType.Tap] = tap;
        game.Host.RunFrames(1);
        return (controller, swipe, tap, hold);
    }

    /// <summary>
    /// Builds a bare hint with a hand and a caption, and deactivates it last so that only Play
    /// makes it visible.
    /// </summary>
    private static T Hint<T>(Canvas canvas, string name) where T : Tutorial, new()
    {
        var rect = canvas.CreateChild(name);
        var hint = rect.GameObject.AddComponent<T>();
        hint.HandImage = rect.CreateChild("Hand");
        hint.Text = rect.CreateChild("Caption").GameObject.AddComponent<TextLabel>();
        rect.GameObject.SetActive(false);
        return hint;
    }

    /// <summary>
    /// Down and up happen at the same point, one frame each, so the input is a touch and not a
    /// drag.
    /// </summary>
    private static void Press(GameTestHost game)
    {
        game.Host.Input.SetPointer(0, 540, 900, pressed: true);
        game.Host.RunFrames(1);
        game.Host.Input.SetPointer(0, 540, 900, pressed: false);
        game.Host.RunFrames(1);
    }

    /// <summary>
    /// Holds the pointer while moving it 60 units to the right, with a frame after each change so
    /// that press, move and release are seen as separate steps.
    /// </summary>
    private static void Drag(GameTestHost game)
    {
        game.Host.Input.SetPointer(0, 540, 900, pressed: true);
        game.Host.RunFrames(1);
        game.Host.Input.SetPointer(0, 600, 900, pressed: true);
        game.Host.RunFrames(1);
        game.Host.Input.SetPointer(0, 600, 900, pressed: false);
        game.Host.RunFrames(1);
    }
}
