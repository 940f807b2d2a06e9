/*
 * Times single frames of two headless hosts, one filled with components and one with waiting
 * routines. Setup builds both and runs each for 60 frames, so construction and the first frames
 * stay out of the figures. Each benchmark advances only its own host, so the two loads never mix
 * in one number. The hosts are kept until Cleanup, and their state carries on from one measured
 * frame to the next.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Broadside.Engine.Hosting;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;

namespace Broadside.Benchmarks.Hosting;

/// <summary>Cost of one headless frame: an idle scene of 1,000 components, and 100 routines waiting on WaitForSeconds.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _idle = null!;
    private HeadlessHost _routines = null!;

    [GlobalSetup]
    public void Setup()
    {
        _idle = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject(_idle.World, "Object");
            // Multiples of 4 from 0 to 996 get a Spinner, hence 250 of the 1,000; the others
            // override nothing.
            if (i % 4 == 0) go.AddComponent<Spinner>();
            else go.AddComponent<Idle>();
        }
        _idle.RunFrames(60);

        _routines = new HeadlessHost();
        var owner = new GameObject(_routines.World, "Owner").AddComponent<Idle>();
        // Waits run from 0.05 s at i % 10 = 0 to 0.5 s at 9, ten routines on each length, so they
        // do not all fall due together.
        for (var i = 0; i < 100; i++) owner.StartCoroutine(Pulse(new WaitForSeconds(0.05f * (1 + i % 10))));
        _routines.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle.Dispose();
        _routines.Dispose();
    }

    [Benchmark(Description = "idle scene, 1,000 components (250 with Update)")]
    public void IdleScene() => _idle.RunFrames(1);

    [Benchmark(Description = "100 routines on WaitForSeconds")]
    public void WaitingRoutines() => _routines.RunFrames(1);

    /// <summary>
    /// Yields the same wait object each time round, so the loop creates no new one per wait.
    /// </summary>
    private static IEnumerator Pulse(WaitForSeconds wait)
    {
        while (true) yield return wait;
    }

    public sealed class Idle : Component
    {
    }

    public sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 90 * Time.DeltaTime, 0));
    }
}
