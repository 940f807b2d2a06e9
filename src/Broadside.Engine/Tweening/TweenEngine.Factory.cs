using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tweening;

// Starting tweens. The value tweens take the caller's state as an argument of the getter and setter, so
// static lambdas serve them and nothing is captured: a tween on a property costs no allocation after warm-up.
public sealed partial class TweenEngine
{
    /// <summary>
    /// Tweens a float property of <paramref name="state"/> (also the tween's target) from its value when the
    /// tween starts to <paramref name="end"/>.
    /// </summary>
    public Tween To<TState>(TState state, Func<TState, float> getter, Action<TState, float> setter, float end, float duration)
        where TState : class =>
        StartValue(state, getter, setter, FloatAccess<TState>.Instance, new Vector4(end, 0f, 0f, 0f), duration);

    /// <inheritdoc cref="To{TState}(TState, Func{TState, float}, Action{TState, float}, float, float)"/>
    public Tween To<TState>(TState state, Func<TState, Vector2> getter, Action<TState, Vector2> setter, Vector2 end, float duration)
        where TState : class =>
        StartValue(state, getter, setter, Vector2Access<TState>.Instance, new Vector4(end, 0f, 0f), duration);

    /// <inheritdoc cref="To{TState}(TState, Func{TState, float}, Action{TState, float}, float, float)"/>
    public Tween To<TState>(TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 end, float duration)
        where TState : class =>
        StartValue(state, getter, setter, Vector3Access<TState>.Instance, new Vector4(end, 0f), duration);

    /// <summary>Tweens a four-component property; colours travel as (r, g, b, a) in a <see cref="Vector4"/>.</summary>
    public Tween To<TState>(TState state, Func<TState, Vector4> getter, Action<TState, Vector4> setter, Vector4 end, float duration)
        where TState : class =>
        StartValue(state, getter, setter, Vector4Access<TState>.Instance, end, duration);

    /// <summary>
    /// Counts from <paramref name="from"/> to <paramref name="to"/> in whole numbers: every update hands the
    /// current value (rounded to the nearest whole number) to <paramref name="onStep"/> with <paramref name="state"/>,
    /// which is also the target; the last update hands exactly <paramref name="to"/>.
    /// </summary>
    public Tween Counter<TState>(TState state, int from, int to, float duration, Action<TState, int> onStep)
        where TState : class
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(onStep);
        var r = Rent(TweenKind.Whole, duration, state);
        r.State = state;
        r.Setter = onStep;
        r.Access = WholeAccess<TState>.Instance;
        r.WholeFrom = from;
        r.WholeTo = to;
        return new Tween(r);
    }

    /// <summary>As <see cref="Counter{TState}"/>, handing each value to <paramref name="onStep"/>; the tween has no target.</summary>
    public Tween Counter(int from, int to, float duration, Action<int> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        return Counter(onStep, from, to, duration, static (step, value) => step(value)).SetTarget(null);
    }

    /// <summary>An empty sequence; fill it in the same frame (it starts playing at the next tween stage).</summary>
    public Sequence Sequence() => new(Rent(TweenKind.Sequence, 0f, null));

    internal Tween StartTransform(TweenKind kind, Transform transform, Vector4 end, float duration, int axis = 0, RotateMode mode = RotateMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var r = Rent(kind, duration, transform);
        r.Transform = transform;
        r.End = r.To = end;
        r.Axis = axis;
        r.RotateMode = mode;
        return new Tween(r);
    }

    internal Tween StartPath(Transform transform, ReadOnlySpan<Vector3> points, float duration, int resolution)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (points.IsEmpty) throw new ArgumentException("A path needs at least one point.", nameof(points));
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        var r = Rent(TweenKind.Path, duration, transform);
        r.Transform = transform;
        r.PathResolution = resolution;
        for (var i = 0; i < points.Length; i++) r.PathPoints.Add(points[i]);
        return new Tween(r);
    }

    /// <summary>Moves a fresh top-level record into a sequence at <paramref name="at"/> seconds into its pass.</summary>
    internal void Nest(TweenRecord sequence, TweenRecord child, double at)
    {
        if (child.Parent is not null || child.Captured || child.StartFired)
            throw new InvalidOperationException("Only a tween that has not started and belongs to no sequence can join one.");
        if (child.IsEndless) throw new ArgumentException("An endless tween cannot be part of a sequence.", nameof(child));
        for (var s = sequence; s is not null; s = s.Parent)
            if (ReferenceEquals(s, child)) throw new ArgumentException("A sequence cannot contain itself.", nameof(child));
        if (child.Slot >= 0)
        {
            _running[child.Slot] = null;
            _hot[child.Slot] = default;
        }
        child.Slot = -1;
        _live--;
        child.Parent = sequence;
        child.SequenceStart = at;
        sequence.Children.Add(child);
        sequence.LastStart = at;
        sequence.Duration = Math.Max(sequence.Duration, at + child.Span);
    }

    internal void NestCallback(TweenRecord sequence, Action callback, double at)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var r = Rent(TweenKind.Callback, 0f, null);
        r.OnComplete = callback;
        Nest(sequence, r, at);
    }

    private Tween StartValue<TState>(TState state, Delegate getter, Delegate setter, ValueAccess access, Vector4 end, float duration)
        where TState : class
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var r = Rent(TweenKind.Value, duration, state);
        r.State = state;
        r.Getter = getter;
        r.Setter = setter;
        r.Access = access;
        r.End = r.To = end;
        return new Tween(r);
    }
}
