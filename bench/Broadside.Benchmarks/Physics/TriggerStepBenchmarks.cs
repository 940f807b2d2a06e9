using System.Numerics;
using BenchmarkDotNet.Attributes;
using Broadside.Engine.Hosting;
using Broadside.Engine.Physics;
using Broadside.Engine.Scene;

namespace Broadside.Benchmarks.Physics;

/// <summary>
/// One fixed step of trigger physics on a runner track: 450 still triggers (gates, coins, obstacles) spread over
/// 450 units of z, and a crew of 50 moving colliders (its "Captain" box and 49 boats under it) sailing through
/// them at 10 units per second, back and forth over 60 units so the scene stays in a steady state.
/// </summary>
[MemoryDiagnoser]
public class TriggerStepBenchmarks
{
    private const int StillCount = 450;
    private const int BoatCount = 49;
    private const float StepDistance = 10f * 0.02f;

    private HeadlessHost _host = null!;
    private World _world = null!;
    private PhysicsSystem _physics = null!;
    private Transform _crew = null!;
    private float _direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(0.02);
        _world = _host.World;
        for (var i = 0; i < StillCount; i++)
        {
            var go = new GameObject(_world, "Still " + i);
            go.Transform.Position = new Vector3((i % 7) - 3f, 0f, i);
            go.AddComponent<Pickup>();
            Collider collider;
            switch (i % 3)
            {
                case 0:
                    var gate = go.AddComponent<BoxCollider>();
                    gate.Size = new Vector3(3f, 2f, 0.2f);
                    collider = gate;
                    break;
                case 1:
                    collider = go.AddComponent<SphereCollider>();
                    break;
                default:
                    go.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
                    collider = go.AddComponent<BoxCollider>();
                    break;
            }
            collider.IsTrigger = true;
        }

        var crew = new GameObject(_world, "Crew") { Tag = "Captain" };
        crew.Transform.Position = new Vector3(0f, 0f, 100f);
        crew.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
        for (var i = 0; i < BoatCount; i++)
        {
            var boat = new GameObject(_world, "Boat " + i) { Tag = "Ship" };
            boat.Transform.SetParent(crew.Transform, worldPositionStays: false);
            boat.Transform.LocalPosition = new Vector3((i % 7) * 0.8f - 2.4f, 0f, -(i / 7) * 1.2f - 1f);
            boat.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 1f);
        }
        _crew = crew.Transform;
        _physics = _world.Physics;

        // Warm up past the first sort and a few full passes of the crew, so every list has grown.
        for (var i = 0; i < 2_000; i++) FixedStep();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The crew moves one step's distance, then the physics runs its fixed step.</summary>
    [Benchmark]
    public void FixedStep()
    {
        var z = _crew.LocalPosition.Z + _direction * StepDistance;
        if (z > 160f || z < 100f) _direction = -_direction;
        _crew.LocalPosition = new Vector3(0f, 0f, z);
        _physics.Run(_world, FrameStage.FixedStep);
    }

    /// <summary>For scale: a whole headless frame with one fixed step, physics included.</summary>
    [Benchmark]
    public void HostFrame()
    {
        var z = _crew.LocalPosition.Z + _direction * StepDistance;
        if (z > 160f || z < 100f) _direction = -_direction;
        _crew.LocalPosition = new Vector3(0f, 0f, z);
        _host.RunFrames(1);
    }

    private sealed class Pickup : Component
    {
        public int Touches { get; private set; }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("Ship") || other.CompareTag("Captain")) Touches++;
        }
    }
}
