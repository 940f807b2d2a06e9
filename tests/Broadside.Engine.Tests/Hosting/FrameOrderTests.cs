/*
 * Pins down the order of work within a frame. A StageRecorder registered for each stage, the
 * handlers and routine of a Probe component, and a posted callback all append to one list, which
 * is then compared with the expected sequence. The list is itself added to the world as a system,
 * which is how Probe finds it.
 */
using System.Collections;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Hosting;

public class FrameOrderTests
{
    [Fact]
    public void Systems_handlers_routines_and_posted_work_run_in_frame_order()
    {
        // 0.03 s frames: the first frame holds one fixed step, the second two (0.04 s accumulated).
        using var host = new HeadlessHost(0.03);
        var log = new List<string>();
        var world = host.World;
        world.AddSystem(log);
        var system = new StageRecorder(log);
        foreach (var stage in Enum.GetValues<FrameStage>()) world.AddSystem(stage, system);
        var probe = new GameObject("Probe").AddComponent<Probe>();
        // The first frame runs Start, which starts the routine. Clearing the log afterwards leaves
        // only the entries of the second frame.
        host.RunFrames(1);
        log.Clear();

        world.MainThread.Post(static s => ((List<string>)s!).Add("posted"), log);
        probe.DestroyInLateUpdate = true;
        host.RunFrames(1);

        // Plain stage names come from the recorder; "FixedUpdate", "Update pointer", "routine",
        // "LateUpdate handler" and "OnDestroy" come from Probe. Posted work runs after Update and
        // before routines resume. An object destroyed in LateUpdate gets OnDestroy in the same
        // frame, after the LateUpdate stage and before Render.
        Assert.Equal(
        [
            "Input pointer=False", "FixedStep", "FixedUpdate", "FixedStep", "FixedUpdate",
            "InterfaceEvents", "Update pointer=False", "posted", "routine", "Tweens",
            "LateUpdate handler", "LateUpdate", "OnDestroy", "Render",
        ], log);
    }

    [Fact]
    public void A_handler_sees_input_latched_by_the_input_stage_of_its_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.World.AddSystem(log);
        // The pointer is set during the Input stage, not before the frame, so seeing it in Update
        // proves that input set there is visible later in the same frame.
        host.World.AddSystem(FrameStage.Input, new PointerInjector());
        new GameObject("Probe").AddComponent<Probe>();

        host.RunFrames(2);

        Assert.Contains("Update pointer=True", log);
    }

    private sealed class StageRecorder(List<string> log) : IFrameSystem
    {
        public void Run(World world, FrameStage stage) =>
            log.Add(stage == FrameStage.Input ? $"Input pointer={world.Input.PointerCount > 0}" : stage.ToString());
    }

    private sealed class PointerInjector : IFrameSystem
    {
        public void Run(World world, FrameStage stage) => world.Input.SetPointer(0, 1, 1, pressed: true);
    }

    private sealed class Probe : Component
    {
        private List<string> Log => World.GetSystem<List<string>>()!;

        public bool DestroyInLateUpdate { get; set; }

        protected override void Start() => StartCoroutine(EveryFrame());

        protected override void Update() => Log.Add($"Update pointer={World.Input.PointerCount > 0}");

        protected override void FixedUpdate() => Log.Add("FixedUpdate");

        protected override void LateUpdate()
        {
            Log.Add("LateUpdate handler");
            if (DestroyInLateUpdate) Destroy(GameObject);
        }

        protected override void OnDestroy() => Log.Add("OnDestroy");

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Yielding first means the routine logs nothing in the frame that starts it, only
                // when it is resumed.
                yield return null;
                Log.Add("routine");
            }
        }
    }
}
