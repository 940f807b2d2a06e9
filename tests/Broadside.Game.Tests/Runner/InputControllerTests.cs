/*
 * Drives the input catcher with a simulated pointer in a headless game, and checks which static
 * events come out and when the first drag starts the runner stage. A test puts the catcher in the
 * world, subscribes a list of strings to the events, then presses, moves and releases the pointer.
 * Each of those helpers sets the pointer and runs one frame, since a new state is only picked up
 * when a frame runs. Keeping the events as text in one list lets a single comparison cover order,
 * positions and deltas.
 */
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Runner;

namespace Broadside.Game.Tests.Runner;

[Collection(GameCollection.Name)]
public class InputControllerTests
{
    [Fact]
    public void A_tap_without_movement_raises_down_and_up_but_no_drag()
    {
        using var game = new GameTestHost();
        PlaceCatcher(game.World);
        var events = Record();

        Press(game, 540, 900);
        Release(game, 540, 900);

        Assert.Equal(["down", "up 540,900"], events);
    }

    [Fact]
    public void A_drag_raises_begin_each_movement_and_end_with_positions_and_deltas()
    {
        using var game = new GameTestHost();
        PlaceCatcher(game.World);
        var events = Record();

        Press(game, 500, 900);
        MoveTo(game, 530, 900);
        MoveTo(game, 560, 910);
        Release(game, 560, 910);

        // The drag begins at the first movement, so "begin" carries 530 and not the pressed 500.
        // The same frame also reports a drag of 530 - 500 = 30. Releasing at the unchanged point
        // adds no drag, and "up" comes before "end".
        Assert.Equal(["down", "begin 530,900", "drag 530,900 by 30,0", "drag 560,910 by 30,10", "up 560,910", "end 560,910"], events);
    }

    [Fact]
    public void With_input_off_nothing_is_raised_and_the_first_drag_still_starts_the_runner_stage_later()
    {
        using var game = new GameTestHost();
        var input = PlaceCatcher(game.World);
        var manager = new GameObject("InLevel").AddComponent<InLevelManager>();
        var events = Record();

        input.Toggle(false);
        Swipe(game, 500, 560);

        Assert.Empty(events);
        // A swipe made while input is off must not use up the level's first drag, or the stage
        // could not start later.
        Assert.True(manager.isFirst);

        input.Toggle(true);
        Swipe(game, 500, 560);

        Assert.Contains("begin 530,900", events);
        Assert.False(manager.isFirst);
    }

    [Fact]
    public void Two_drags_start_the_runner_stage_once_and_the_next_level_s_first_drag_starts_it_again()
    {
        using var game = new GameTestHost();
        PlaceCatcher(game.World);
        new GameObject("InLevel").AddComponent<InLevelManager>();
        var started = 0;
        InLevelManager.ParkourStarted += () => started++;

        Swipe(game, 500, 560);
        Swipe(game, 560, 500);
        Assert.Equal(1, started);

        var level = new GameObject("Level_2").AddComponent<LevelBehaviour>();
        // Initializing another level arms the first drag again, which takes the count from 1 to 2.
        level.Initialize(null);
        Swipe(game, 500, 560);

        Assert.Equal(2, started);
    }

    internal static InputController PlaceCatcher(World world)
    {
        var canvas = Canvas.Create(world);
        var rect = canvas.CreateChild("InputCatcher");
        rect.FillParent();
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = Color.Clear;
        var input = rect.GameObject.AddComponent<InputController>();
        input.Configure(image, multiTouchEnabled: false);
        return input;
    }

    private static List<string> Record()
    {
        var events = new List<string>();
        InputController.PointerDown += () => events.Add("down");
        InputController.PointerUp += p => events.Add($"up {p.X},{p.Y}");
        InputController.DragBegin += p => events.Add($"begin {p.X},{p.Y}");
        InputController.Dragging += e => events.Add($"drag {e.position.X},{e.position.Y} by {e.delta.X},{e.delta.Y}");
        InputController.DragEnd += p => events.Add($"end {p.X},{p.Y}");
        return events;
    }

    /// <summary>
    /// Two movements at constant height: the drag begins at the midpoint, so a swipe from 500 to
    /// 560 raises its "begin" at 530.
    /// </summary>
    private static void Swipe(GameTestHost game, float fromX, float toX)
    {
        Press(game, fromX, 900);
        MoveTo(game, (fromX + toX) / 2, 900);
        MoveTo(game, toX, 900);
        Release(game, toX, 900);
    }

    private static void Press(GameTestHost game, float x, float y)
    {
        game.Host.Input.SetPointer(0, x, y, pressed: true);
        game.Host.RunFrames(1);
    }

    /// <summary>
    /// The pointer is already down here, so the same call as in Press counts as a movement.
    /// </summary>
    private static void MoveTo(GameTestHost game, float x, float y)
    {
        game.Host.Input.SetPointer(0, x, y, pressed: true);
        game.Host.RunFrames(1);
    }

    private static void Release(GameTestHost game, float x, float y)
    {
        game.Host.Input.SetPointer(0, x, y, pressed: false);
        game.Host.RunFrames(1);
    }
}
