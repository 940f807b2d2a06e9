using BenchmarkDotNet.Attributes;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;

namespace Broadside.Benchmarks.Hosting;

/// <summary>One headless frame of a scene with a single empty object: the baseline the suite divides frame costs by.</summary>
[MemoryDiagnoser]
public class EmptyFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ = new GameObject(_host.World, "Empty");
        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "empty scene, one object")]
    public void EmptyFrame() => _host.RunFrames(1);
}
