/*
 * Measures what a scene frame costs against a bare clear-and-present in the same window. Run keeps
 * a fixed order: warm-up, timed scene frames, allocation and collection counts, timed empty
 * frames, then the report and the quit. Both series hold the milliseconds from one frame's end to
 * the next, and Line turns each into its statistics.
 */
using System.Diagnostics;
using System.Globalization;
using Broadside.Desktop.Rendering;
using Broadside.Engine.Hosting;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;
using Raylib_cs;

namespace Broadside.Desktop.Hosting;

/// <summary>
/// --bench-render: runs the loaded scene uncapped for a warm-up, then measures whole frames (engine frame,
/// drawing and presenting) and the managed bytes allocated on the main thread, then the same number of empty
/// frames (clear and present only) in the same window, and prints both.
/// </summary>
internal static class RenderBenchmark
{
    /// <summary>
    /// These frames run before any counter is read, which keeps first-use costs such as JIT
    /// compilation largely out of the figures.
    /// </summary>
    private const int WarmUpFrames = 180;

    public static int Run(World world, FrameLoop loop, WindowPresenter presenter, double seconds)
    {
        for (var i = 0; i < WarmUpFrames && loop.IsRunning; i++) loop.RunFrame();

        // The list gets its memory before the counters are read, and the loop adds no sample
        // beyond its capacity, so it never grows and never shows up in the allocation count.
        var sceneTimes = new List<double>(4096);
        var watch = Stopwatch.StartNew();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        var last = watch.Elapsed.TotalMilliseconds;
        while (watch.Elapsed.TotalSeconds < seconds && loop.IsRunning && !Raylib.WindowShouldClose())
        {
            loop.RunFrame();
            var now = watch.Elapsed.TotalMilliseconds;
            if (sceneTimes.Count < sceneTimes.Capacity) sceneTimes.Add(now - last);
            last = now;
        }
        // Read before emptyTimes is created and the report strings are built, as those would
        // otherwise count as scene allocations.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var collections = GC.CollectionCount(0) - gcBefore;
        var frames = sceneTimes.Count;

        var emptyTimes = new List<double>(frames);
        // Sixty unrecorded frames come first and last is reset after them, so the first empty
        // sample holds one empty frame only.
        for (var i = 0; i < 60; i++) EmptyFrame();
        last = watch.Elapsed.TotalMilliseconds;
        for (var i = 0; i < frames; i++)
        {
            EmptyFrame();
            var now = watch.Elapsed.TotalMilliseconds;
            emptyTimes.Add(now - last);
            last = now;
        }

        var app = world.Application;
        var registry = RenderRegistry.Of(world);
        var triangles = 0;
        // Summed after both timings, so the counting costs no sample; a renderer without a mesh
        // adds 0.
        for (var i = 0; i < registry.MeshRenderers.Count; i++) triangles += registry.MeshRenderers[i].Mesh?.TriangleCount ?? 0;
        var particles = 0;
        for (var i = 0; i < registry.ParticleEffects.Count; i++) particles += registry.ParticleEffects[i].ParticleCount;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drawn: {registry.MeshRenderers.Count} mesh renderers, {triangles} triangles, {particles} particles, {registry.Texts.Count} world texts"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, render {app.ScreenWidth}x{app.ScreenHeight}, renderer {Rlgl.GetVersion()}"));
        Console.WriteLine(Line("scene", sceneTimes));
        Console.WriteLine(Line("empty", emptyTimes));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per scene frame: {(frames > 0 ? allocated / (double)frames : 0):0.0} B ({allocated} B over {frames} frames, {collections} gen-0 collections)"));
        world.Application.Quit();
        loop.QuitIfRequested();
        return 0;
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    private static string Line(string name, List<double> times)
    {
        // Average throws on an empty list, and the sorted array would have no element to index.
        if (times.Count == 0) return name + ": no frames";
        // Sorts a copy, leaving the samples in frame order. With 50 samples the median is index 25
        // (the upper of the middle two) and p95 is index 47.
        var sorted = times.ToArray();
        Array.Sort(sorted);
        var mean = times.Average();
        return string.Create(CultureInfo.InvariantCulture,
            $"{name}: {times.Count} frames, mean {mean:0.00} ms ({1000 / mean:0} fps), median {sorted[sorted.Length / 2]:0.00} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:0.00} ms");
    }
}
