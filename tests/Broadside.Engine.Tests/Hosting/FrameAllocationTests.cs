/*
 * Guards the frame loop against garbage: a scene of 1000 objects, 100 waiting routines and a held
 * pointer is warmed up, then 600 frames must not allocate a single byte on the calling thread. The
 * components override different handlers, so their dispatch is measured as well.
 */
using System.Collections;
using Broadside.Engine.Hosting;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Hosting;

public class FrameAllocationTests
{
    [Fact]
    public void An_idle_scene_with_running_routines_allocates_nothing_per_frame_after_warm_up()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject(world, "Object");
            if (i % 4 == 0) go.AddComponent<Spinner>();
            else go.AddComponent<Idle>();
            // Objects 5, 15, 25 and so on become children of the first root, so the scene has a
            // hierarchy and not only roots.
            if (i % 10 == 5) go.Transform.SetParent(world.GetRoot(0).Transform);
        }
        // One wait object serves all the routines and each of their rounds; creating one per yield
        // would itself allocate and fail the test.
        var wait = new WaitForSeconds(0.25f);
        for (var i = 0; i < 100; i++) world.Routines.StartOnHost(Pulse(wait));
        host.Input.SetPointer(0, 5, 5, pressed: true);
        host.RunFrames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private static IEnumerator Pulse(WaitForSeconds wait)
    {
        while (true) yield return wait;
    }

    private sealed class Idle : Component
    {
    }

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 90 * Time.DeltaTime, 0));

        protected override void LateUpdate() => _ = Transform.Position;

        protected override void FixedUpdate() => _ = Time.FixedTime;
    }
}
