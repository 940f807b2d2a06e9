/*
 * Compares a frame of an untouched interface with a frame of the same interface under a moving
 * drag. Build makes both hosts alike, so the pointer is the difference between the two figures.
 * Setup presses the pointer on the dragging host and moves it for 60 frames before measuring
 * starts. After that DragFrame serves both the warm-up and the benchmark, and the press is never
 * released.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Broadside.Engine.Hosting;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Benchmarks.Interface;

/// <summary>One headless frame of an interface: a full-screen catcher and 20 buttons with captions, idle and during a drag.</summary>
[MemoryDiagnoser]
public class InterfaceFrameBenchmarks
{
    private HeadlessHost _idle = null!;
    private HeadlessHost _dragging = null!;
    /// <summary>
    /// Counts DragFrame calls through warm-up and measurement alike; the pointer's position follows
    /// from it.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _idle = Build();
        _dragging = Build();
        _dragging.Input.SetPointer(0, 100, 300, pressed: true);
        // This frame takes in the press at x = 100. The first DragFrame gives x = 100 again, so
        // the pointer first moves on the second call.
        _dragging.RunFrames(1);
        for (var i = 0; i < 60; i++) DragFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle.Dispose();
        _dragging.Dispose();
    }

    [Benchmark(Description = "catcher and 20 buttons, no pointer")]
    public void Idle() => _idle.RunFrames(1);

    [Benchmark(Description = "catcher and 20 buttons, a drag moving every frame")]
    public void Dragging() => DragFrame();

    /// <summary>
    /// With _frame % 40 going from 0 to 39, x climbs from 100 to 295 in steps of 5, then returns to
    /// 100 in a single jump of 195. The pointer therefore changes place on each call after the
    /// first, and a cycle of 40 calls ends where it began.
    /// </summary>
    private void DragFrame()
    {
        // Back and forth over 200 pixels, so the drag never ends and never leaves the screen.
        var x = 100 + (_frame++ % 40) * 5;
        _dragging.Input.SetPointer(0, x, 300, pressed: true);
        _dragging.RunFrames(1);
    }

    private static HeadlessHost Build()
    {
        var host = new HeadlessHost();
        var canvas = Canvas.Create(host.World);
        var catcher = canvas.CreateChild("Catcher");
        catcher.FillParent();
        catcher.GameObject.AddComponent<Image>().Color = Color.Clear;
        catcher.GameObject.AddComponent<Catcher>();
        for (var i = 0; i < 20; i++)
        {
            var rect = canvas.CreateChild("Button");
            // The integer division i / 5 picks one of four rows and i % 5 one of five columns:
            // button 7 is column 2, row 1, at (0.5, 0.7).
            rect.Place(new Vector2(0.1f + 0.2f * (i % 5), 0.6f + 0.1f * (i / 5)), new Vector2(150, 100), Vector2.Zero);
            rect.GameObject.AddComponent<Image>();
            rect.CreateChild("Caption").GameObject.AddComponent<TextLabel>().Text = "Buy";
            rect.GameObject.AddComponent<Button>().OnClick.AddListener(static () => { });
        }
        host.RunFrames(60);
        return host;
    }

    public sealed class Catcher : Component, IDragHandler
    {
        public float Moved { get; private set; }

        public void OnDrag(PointerEventData eventData) => Moved += eventData.delta.X;
    }
}
