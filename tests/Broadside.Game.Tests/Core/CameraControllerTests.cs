/*
 * Drives a camera rig of four named views through the stage events and checks which view is active
 * and when the rig announces that a camera is in place. Each test builds its own rig in a fresh
 * host, triggers a change through an event, a drag or a direct call, then runs the host's clock
 * forward. Times are measured on that clock, so the delays do not depend on the machine's speed.
 */
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Runner;

namespace Broadside.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class CameraControllerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_battle_shows_the_runner_view_then_the_end_view_and_announces_the_outcome_four_seconds_later(bool won)
    {
        using var game = new GameTestHost();
        var rig = Rig(game);
        var announced = new List<(double At, bool Won)>();
        CameraController.EndGameCameraPlaced += w => announced.Add((game.Host.Time.TimeAsDouble, w));
        game.Host.RunFrames(1);
        var finishedAt = game.Host.Time.TimeAsDouble;

        // Invoked without a null check, so this throws if the rig has not subscribed to the event.
        FightController.BattleFinished!(won);
        Assert.Equal("parkour", ActiveView(rig));
        game.Host.RunSeconds(2.0);
        Assert.Equal("endGame", ActiveView(rig));
        Assert.Empty(announced);
        // Together with the 2.0 seconds above this makes 4.1, just past the 4 seconds after which
        // the outcome is due.
        game.Host.RunSeconds(2.1);

        var (at, outcome) = Assert.Single(announced);
        Assert.Equal(won, outcome);
        // The lower bound forgives only rounding; the upper one allows two sixtieths of a second
        // for the frames on which the waits end.
        Assert.InRange(at - finishedAt, 4.0 - 1e-6, 4.0 + 2.0 / 60.0);
    }

    [Fact]
    public void Finishing_the_track_twice_shows_the_battle_view_and_announces_it_twice_two_seconds_after_each()
    {
        using var game = new GameTestHost();
        var rig = Rig(game);
        var announced = new List<double>();
        CameraController.BattleCameraPlaced += () => announced.Add(game.Host.Time.TimeAsDouble);
        game.Host.RunFrames(1);

        var first = game.Host.Time.TimeAsDouble;
        rig.StartBattleCamTransition();
        Assert.Equal("battle", ActiveView(rig));
        game.Host.RunSeconds(0.5);
        var second = game.Host.Time.TimeAsDouble;
        // The second call comes 0.5 seconds after the first, while that one's announcement is
        // still pending. They fall due 2.0 and 2.5 seconds after the first call, and the run ends
        // at 3.0, so a restart that cancelled the first wait would leave one entry instead of two.
        rig.StartBattleCamTransition();
        game.Host.RunSeconds(2.5);

        Assert.Equal(2, announced.Count);
        Assert.InRange(announced[0] - first, 2.0 - 1e-6, 2.0 + 1.0 / 60.0);
        Assert.InRange(announced[1] - second, 2.0 - 1e-6, 2.0 + 1.0 / 60.0);
    }

    [Fact]
    public void The_idle_view_stays_until_the_first_drag_switches_to_the_runner_view()
    {
        using var game = new GameTestHost();
        var rig = Rig(game);
        game.Host.RunSeconds(1.0);
        Assert.Equal("idle", ActiveView(rig));

        Assert.NotNull(InLevelManager.instance);
        InputController.instance!.OnBeginDrag(new PointerEventData());

        Assert.Equal("parkour", ActiveView(rig));
    }

    [Fact]
    public void A_disabled_rig_no_longer_follows_the_stage_events()
    {
        using var game = new GameTestHost();
        var rig = Rig(game);
        game.Host.RunFrames(1);
        rig.Enabled = false;

        // With the rig disabled the event may have no handlers left and be null, hence the
        // conditional call.
        FightController.BattleFinished?.Invoke(true);

        Assert.Equal("idle", ActiveView(rig));
    }

    private static CameraController Rig(GameTestHost game)
    {
        var go = new GameObject(game.World, "Cameras");
        // The object stays inactive until all four views are assigned, so the rig does not become
        // active with empty camera fields.
        go.SetActive(false);
        var rig = go.AddComponent<CameraController>();
        rig.idleCam = View(go, "idle", true);
        rig.parkourCam = View(go, "parkour", false);
        rig.battleCam = View(go, "battle", false);
        rig.endGameCam = View(go, "endGame", false);
        go.SetActive(true);
        return rig;
    }

    private static GameObject View(GameObject rig, string name, bool active)
    {
        var view = new GameObject(rig.World, name);
        view.Transform.SetParent(rig.Transform, worldPositionStays: false);
        view.SetActive(active);
        return view;
    }

    private static string ActiveView(CameraController rig)
    {
        // Assert.Single fails on no active view as well as on two, so each check of a name also
        // proves that the other three views are off.
        GameObject[] views = [rig.idleCam!, rig.parkourCam!, rig.battleCam!, rig.endGameCam!];
        return Assert.Single(views, v => v.ActiveSelf).Name;
    }
}
