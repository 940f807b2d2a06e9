using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Broadside.Benchmarks.Hosting;
using Broadside.Benchmarks.Interface;
using Broadside.Benchmarks.Physics;
using Broadside.Benchmarks.Preferences;
using Broadside.Benchmarks.Tweening;

namespace Broadside.Benchmarks.Suite;

/// <summary>
/// The engine's BenchmarkDotNet benchmarks in one run: three launches (processes) of five measured iterations each,
/// after three warm-up iterations; each figure is the median over the fifteen iterations. A class with its own
/// baseline method (the tweens' plain loop) is divided by it; a frame is divided by the empty headless frame.
/// </summary>
internal static class EngineFigures
{
    public static readonly Type[] Classes =
    [
        typeof(EmptyFrameBenchmarks), typeof(FrameBenchmarks), typeof(InterfaceFrameBenchmarks), typeof(TriggerStepBenchmarks),
        typeof(TweenBenchmarks), typeof(PreferenceWriteBenchmarks),
    ];

    // Frames of a headless host, compared with the empty one.
    private static readonly Type[] Frames = [typeof(FrameBenchmarks), typeof(InterfaceFrameBenchmarks), typeof(TriggerStepBenchmarks)];

    public static IReadOnlyList<Row> Run(int launches, string artifacts)
    {
        var job = Job.Default.WithLaunchCount(launches).WithWarmupCount(3).WithIterationCount(5).WithId("Suite");
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithArtifactsPath(artifacts);
        var rows = new List<Row>();
        foreach (var summary in BenchmarkRunner.Run(Classes, config))
        {
            foreach (var report in summary.Reports)
            {
                var descriptor = report.BenchmarkCase.Descriptor;
                rows.Add(new Row(descriptor.Type, descriptor.WorkloadMethod.Name, descriptor.WorkloadMethodDisplayInfo.Trim('\''), descriptor.Baseline,
                    report.ResultStatistics?.Median, report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase)));
            }
        }

        var empty = rows.FirstOrDefault(r => r.Class == typeof(EmptyFrameBenchmarks))?.MedianNanoseconds;
        foreach (var row in rows)
        {
            var baseline = rows.FirstOrDefault(r => r.Class == row.Class && r.IsBaseline)?.MedianNanoseconds;
            if (baseline is not null) row.Ratio = row.MedianNanoseconds / baseline;
            else if (Array.IndexOf(Frames, row.Class) >= 0 && empty is not null) row.Ratio = row.MedianNanoseconds / empty;
            row.RatioTo = baseline is not null ? "its baseline" : row.Ratio is not null ? "empty frame" : null;
        }
        return rows;
    }

    internal sealed record Row(Type Class, string Method, string Description, bool IsBaseline, double? MedianNanoseconds, long? AllocatedBytes)
    {
        public double? Ratio { get; set; }

        public string? RatioTo { get; set; }
    }
}
