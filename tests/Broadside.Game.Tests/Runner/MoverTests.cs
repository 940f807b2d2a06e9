/*
 * Checks what starts and stops the forward mover, and how a side mover times its swings. Forward
 * motion is started either by a simulated first drag or by a direct call, then ended by the loss
 * of the last boat or by a finish line. Side movers are built from a template and sampled around
 * the end of each leg. The drag helper is shared by the tests that need the stage to start as a
 * player would start it.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Runner;

namespace Broadside.Game.Tests.Runner;

[Collection(GameCollection.Name)]
public class MoverTests
{
    [Fact]
    public void The_forward_mover_waits_for_the_first_drag_then_advances_speed_times_frame_time()
    {
        using var game = new GameTestHost();
        // A fixed step of 0.02 s makes the expected advance simple: speed 10 gives 0.2 units a
        // frame, and 1.0 after five frames.
        using var host = new HeadlessHost(0.02);
        var mover = new GameObject(host.World, "Crew").AddComponent<ForwardMover>();
        mover.speed = 10f;

        host.RunFrames(5);
        Assert.Equal(0f, mover.Transform.Position.Z);

        new GameObject(host.World, "InLevel").AddComponent<InLevelManager>();
        RaiseFirstDrag(host);
        // The drag helper has already run frames in which the mover may have advanced, so the
        // distance is measured from here and not from zero.
        var z = mover.Transform.Position.Z;
        host.RunFrames(1);

        Assert.Equal(z + 0.2f, mover.Transform.Position.Z, 5);
        host.RunFrames(4);
        Assert.Equal(z + 1.0f, mover.Transform.Position.Z, 5);
    }

    [Fact]
    public void Losing_the_last_boat_stops_the_forward_motion_at_once()
    {
        using var rig = new RunnerRig(slots: 3, startingBoats: 1);
        var mover = rig.Formation.GetComponent<ForwardMover>()!;
        rig.Frames(1);
        RaiseFirstDrag(rig.Host);
        rig.Frames(10);
        Assert.True(mover.canMove);

        rig.Boats[0].Die();
        // Read before another frame runs, so even one more frame of motion would fail the exact
        // comparison below.
        var z = mover.Transform.Position.Z;
        rig.Frames(10);

        Assert.False(mover.canMove);
        Assert.Equal(z, mover.Transform.Position.Z);
    }

    [Fact]
    public void The_finish_line_stops_the_forward_motion()
    {
        using var rig = new RunnerRig();
        var mover = rig.Formation.GetComponent<ForwardMover>()!;
        mover.StartMove();
        rig.Frames(3);

        var finish = new GameObject(rig.World, "Finish");
        // One unit ahead of the crew, far nearer than the rig's own finish line at z = 1000. At
        // speed 10, the 30 frames below would cover about 5 units, enough to reach the trigger.
        finish.Transform.Position = rig.Crew.Transform.Position + new Vector3(0, 0, 1);
        finish.AddComponent<FinishLineBehaviour>();
        FinishLineBehaviour.AddTrigger(finish, new Vector3(30, 5, 1));
        rig.Frames(30);

        Assert.False(mover.canMove);
    }

    /// <summary>
    /// The leg time depends on speed alone: 20 / 4 = 5 s for a half width of 2 as well as 30, and
    /// 20 / 10 = 2 s.
    /// </summary>
    [Theory]
    [InlineData(4f, 5.0, 2f)]
    [InlineData(4f, 5.0, 30f)]
    [InlineData(10f, 2.0, 8f)]
    public void A_side_mover_takes_20_over_speed_seconds_per_leg_whatever_the_distance_then_swings_back(float speed, double leg, float halfWidth)
    {
        using var game = new GameTestHost();
        // Edges, moving object and speed are wired inside the builder, so the duration can be
        // checked straight after Instantiate, before any frame.
        var template = new Template("Mover", world =>
        {
            var root = new GameObject(world, "SideMover");
            var mover = root.AddComponent<SideMover>();
            mover.leftEdge = Child(root, "Left", new Vector3(-halfWidth, 0, 50));
            mover.rightEdge = Child(root, "Right", new Vector3(halfWidth, 0, 50));
            mover.movingObject = Child(root, "Rock", new Vector3(0, 0, 50));
            mover.speed = speed;
            return root;
        });
        var built = game.World.Instantiate(template).GetComponent<SideMover>()!;
        var rock = built.movingObject!.Transform;

        Assert.Equal((float)leg, built.duration, 5);
        game.Host.RunSeconds(leg - 0.1);
        Assert.True(rock.Position.X < halfWidth);
        // The first leg runs from the centre to the right edge. The extra frame gives the swing
        // room to complete it despite rounding of the time.
        game.Host.RunSeconds(0.1 + 1.0 / 60);
        Assert.Equal(halfWidth, rock.Position.X, 3);

        game.Host.RunSeconds(leg);
        Assert.Equal(-halfWidth, rock.Position.X, 2);
        game.Host.RunSeconds(leg);
        Assert.Equal(halfWidth, rock.Position.X, 2);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>
    /// Adds an input catcher to the world, then presses, moves 30 pixels and releases. This takes
    /// three frames, so movers may already be under way when it returns.
    /// </summary>
    internal static void RaiseFirstDrag(HeadlessHost host)
    {
        InputControllerTests.PlaceCatcher(host.World);
        host.Input.SetPointer(0, 500, 900, pressed: true);
        host.RunFrames(1);
        host.Input.SetPointer(0, 530, 900, pressed: true);
        host.RunFrames(1);
        host.Input.SetPointer(0, 530, 900, pressed: false);
        host.RunFrames(1);
    }
}
