/*
 * Compares the cost of running tweens with hand-written loops that do the same easing and
 * interpolation. Setup fills one host with endless tweens, gives the plain loops matching targets
 * and durations, and keeps a second host for tweens that are started and completed at once. The
 * plain loops take their time from Advance, while the tween benchmarks step a headless host by one
 * frame per call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Benchmarks.Tweening;

/// <summary>
/// One frame of 10,000 running position tweens (out-quad, endless yoyo, one object each) against plain loops that
/// ease and lerp 10,000 vectors the same way, into an array (the baseline) and into the same transforms; and the
/// start-and-complete cycle of 100 tweens.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private const double Step = 1.0 / 60.0;

    private HeadlessHost _tweens = null!;
    /// <summary>
    /// A host of its own, so that a frame of the start-and-complete cycle does not also step the
    /// 10,000 running tweens.
    /// </summary>
    private HeadlessHost _churn = null!;
    private Transform[] _churnObjects = null!;
    private Transform[] _plainTransforms = null!;
    private Vector3[] _from = null!;
    private Vector3[] _to = null!;
    private Vector3[] _values = null!;
    private float[] _inverseDurations = null!;
    private float _elapsed;

    [GlobalSetup]
    public void Setup()
    {
        _tweens = new HeadlessHost(Step);
        var plain = new HeadlessHost(Step);
        _plainTransforms = new Transform[Count];
        // Left at zero, so the plain loops interpolate from the origin.
        _from = new Vector3[Count];
        _to = new Vector3[Count];
        _values = new Vector3[Count];
        _inverseDurations = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            // Targets form a grid and durations cycle from 2 to 6 seconds: i = 1234 gives the
            // target (34, 12, 5) and a duration of 2 + 4 = 6. The plain loops get the same pair,
            // with the duration stored inverted to save a division per element.
            var end = new Vector3(i % 100, i / 100, 5f);
            var duration = 2f + i % 5;
            new GameObject(_tweens.World).Transform.TweenMove(end, duration).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
            _plainTransforms[i] = new GameObject(plain.World).Transform;
            _to[i] = end;
            _inverseDurations[i] = 1f / duration;
        }
        // One simulated second. The shortest tween lasts two, so measurement begins with the
        // tweens under way.
        _tweens.RunFrames(60);

        _churn = new HeadlessHost(Step);
        _churnObjects = new Transform[100];
        for (var i = 0; i < _churnObjects.Length; i++) _churnObjects[i] = new GameObject(_churn.World).Transform;
        // Repeats the measured cycle beforehand, so that its first-use costs fall outside the
        // measurement.
        for (var i = 0; i < 60; i++) StartAndComplete100();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _tweens.Dispose();
        _churn.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain loop: ease + lerp 10,000 vectors into an array")]
    public void PlainLerpIntoArray()
    {
        var elapsed = Advance();
        var from = _from;
        var to = _to;
        var values = _values;
        var inverseDurations = _inverseDurations;
        for (var i = 0; i < values.Length; i++)
        {
            // With the clock at 2 s, a duration of 2 gives t = 1 and one of 6 gives about 0.33.
            // The cap guards against rounding just above 1.
            var t = MathF.Min(elapsed * inverseDurations[i], 1f);
            values[i] = Vector3.Lerp(from[i], to[i], Easing.Evaluate(Ease.OutQuad, t));
        }
    }

    [Benchmark(Description = "plain loop: ease + lerp 10,000 vectors into transforms")]
    public void PlainLerpIntoTransforms()
    {
        var elapsed = Advance();
        var from = _from;
        var to = _to;
        var transforms = _plainTransforms;
        var inverseDurations = _inverseDurations;
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = MathF.Min(elapsed * inverseDurations[i], 1f);
            transforms[i].Position = Vector3.Lerp(from[i], to[i], Easing.Evaluate(Ease.OutQuad, t));
        }
    }

    // The plain loops' clock runs through the shortest duration and starts over, so t stays in [0, 1].
    private float Advance()
    {
        // Each benchmark call moves the clock by one frame, so roughly 120 calls pass before it
        // starts over at zero.
        _elapsed += (float)Step;
        if (_elapsed > 2f) _elapsed = 0f;
        return _elapsed;
    }

    [Benchmark(Description = "10,000 position tweens: one headless frame")]
    public void TenThousandTweensFrame() => _tweens.RunFrames(1);

    [Benchmark(Description = "start and complete 100 tweens, then a frame")]
    public void StartAndComplete100()
    {
        var objects = _churnObjects;
        // Each tween is completed in the statement that creates it, so neither its delay nor its
        // half second is waited out. The single frame that follows is part of the measured cost.
        for (var i = 0; i < objects.Length; i++) objects[i].TweenMoveX(i, 0.5f).SetDelay(0.1f).Complete();
        _churn.RunFrames(1);
    }
}
