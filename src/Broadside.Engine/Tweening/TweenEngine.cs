using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Engine.Timing;

namespace Broadside.Engine.Tweening;

/// <summary>
/// One world's tweens (<see cref="World.Tweens"/>). Tweens advance once per frame at the tween stage, after the
/// routines, in the order they were started, each in its own time: scaled game time by default, or real time
/// after <see cref="Tween.SetUnscaled"/>. A tween made during a frame counts its delay from that frame's time and
/// first moves in the same frame's tween stage. A tween of duration d after a delay t writes its exact end value
/// and runs its completion callback in the first frame at or after t + d (a longer frame clamps, it never
/// overshoots). A tween whose target (a scene object, component or transform) is destroyed is dropped silently.
/// Records are pooled: starting, running and completing tweens allocate nothing once the pool is warm.
/// Main thread only.
/// </summary>
public sealed partial class TweenEngine : IFrameSystem
{
    // Times are summed in doubles; a billionth of a second absorbs their rounding, as the frame clock does.
    private const double Tolerance = FrameTime.Tolerance;

    private readonly World _world;
    // Sequences and paths keep their lists' capacity through reuse only if they come back as the same kind.
    private readonly Stack<TweenRecord> _pool = new();
    private readonly Stack<TweenRecord> _sequencePool = new();
    private readonly Stack<TweenRecord> _pathPool = new();

    // Top-level tweens in start order; a slot is null once its record was moved into a sequence.
    private TweenRecord?[] _running = new TweenRecord?[64];
    private HotSlot[] _hot = new HotSlot[64];
    private int _count;
    private int _live;
    private int _plainRecords;

    internal TweenEngine(World world) => _world = world;

    /// <summary>The easing of every tween that sets none; out-quad unless changed. Read when a tween is made.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences running at the top level (a sequence's members are not counted).</summary>
    public int ActiveCount => _live;

    /// <summary>
    /// Stops every tween of <paramref name="target"/>, and every sequence holding one. A game object as the target
    /// also matches tweens of its transform and components. With <paramref name="complete"/> each jumps to its end
    /// value first (an endless one to the end of its current loop) and runs its completion callback; otherwise no
    /// callback runs. Returns how many were stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var stopped = 0;
        // Tweens started by completion callbacks land past the end and are left alone.
        var end = _count;
        for (var i = 0; i < end; i++)
        {
            var r = _running[i];
            if (r is null || r.Killed || !Matches(r, target)) continue;
            stopped++;
            if (complete) CompleteNow(r);
            else MarkKilled(r);
        }
        return stopped;
    }

    /// <summary>As <see cref="Kill(object, bool)"/> with completion: the target's tweens jump to their ends.</summary>
    public int Complete(object target) => Kill(target, complete: true);

    /// <summary>Stops every running tween, completing each first when <paramref name="complete"/> is set.</summary>
    public int KillAll(bool complete = false)
    {
        var stopped = 0;
        var end = _count;
        for (var i = 0; i < end; i++)
        {
            var r = _running[i];
            if (r is null || r.Killed) continue;
            stopped++;
            if (complete) CompleteNow(r);
            else MarkKilled(r);
        }
        return stopped;
    }

    /// <summary>True while a running tween (or a sequence member) has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _count; i++)
        {
            var r = _running[i];
            if (r is not null && !r.Killed && Matches(r, target)) return true;
        }
        return false;
    }

    void IFrameSystem.Run(World world, FrameStage stage) => Update();

    /// <summary>Advances every running tween to this frame's time and drops the finished and killed ones.</summary>
    internal void Update()
    {
        var scaledNow = _world.Time.TimeAsDouble;
        var unscaledNow = _world.Time.UnscaledTimeAsDouble;
        var kept = 0;
        // _count is read each pass: tweens started by callbacks are appended and advanced in this same pass.
        for (var i = 0; i < _count; i++)
        {
            if (_hot[i].Primed)
            {
                var end = StepPrimed(i, scaledNow, unscaledNow);
                if (end > i)
                {
                    if (kept == i) kept = end;
                    else for (var j = i; j < end; j++) Move(j, kept++);
                    i = end - 1;
                    continue;
                }
            }
            var r = _running[i];
            if (r is null) continue;
            if (!r.Killed)
            {
                if (IsTargetGone(r)) MarkKilled(r);
                else Play(r, (r.Unscaled ? unscaledNow : scaledNow) - r.StartTime);
            }
            if (r.Killed)
            {
                _running[i] = null;
                _hot[i] = default;
                Release(r);
                continue;
            }
            Prime(ref _hot[i], r);
            if (kept != i) Move(i, kept);
            kept++;
        }
        _count = kept;
    }

    // Slots move down over dropped ones; the cleared slot keeps no record in two places.
    private void Move(int from, int to)
    {
        var r = _running[from]!;
        _running[to] = r;
        _hot[to] = _hot[from];
        _running[from] = null;
        _hot[from] = default;
        r.Slot = to;
    }

    /// <summary>Primes a started move or scale with no per-update callback and no snapping, so later frames take the fast step.</summary>
    private static void Prime(ref HotSlot hot, TweenRecord r)
    {
        if (!r.Captured || !r.StartFired || r.OnUpdate is not null || r.Snapping || r.Duration <= 0
            || r.Kind is not (TweenKind.Position or TweenKind.LocalPosition or TweenKind.Scale))
        {
            hot.Primed = false;
            return;
        }
        hot.Transform = r.Transform!;
        hot.StartTime = r.StartTime;
        hot.Delay = r.Delay;
        hot.InverseDuration = 1.0 / r.Duration;
        hot.End = r.Loops >= 0 ? r.Duration * r.Loops : double.PositiveInfinity;
        hot.From = new Vector3(r.From.X, r.From.Y, r.From.Z);
        hot.To = new Vector3(r.To.X, r.To.Y, r.To.Z);
        hot.Ease = r.Ease;
        hot.Kind = r.Kind;
        hot.Yoyo = r.LoopType == LoopType.Yoyo;
        hot.Unscaled = r.Unscaled;
        hot.Primed = true;
    }

    /// <summary>Called on every change to a record, so the next frame reads it through the full path.</summary>
    internal void Unprime(TweenRecord r)
    {
        if (r.Slot >= 0 && ReferenceEquals(_running[r.Slot], r)) _hot[r.Slot].Primed = false;
    }

    internal void Kill(TweenRecord r, bool complete)
    {
        if (complete && r.Parent is null) CompleteNow(r);
        else MarkKilled(r);
    }

    internal void SetUnscaled(TweenRecord r, bool unscaled)
    {
        if (r.Unscaled == unscaled) return;
        Unprime(r);
        // Keep the time already run; only the clock it runs on changes.
        var elapsed = Now(r.Unscaled) - r.StartTime;
        r.Unscaled = unscaled;
        r.StartTime = Now(unscaled) - elapsed;
    }

    internal static double ToSeconds(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(name, seconds, "Tween times are finite seconds, zero or more.");
        return TimeMath.Exact(seconds);
    }

    private double Now(bool unscaled) => unscaled ? _world.Time.UnscaledTimeAsDouble : _world.Time.TimeAsDouble;

    private TweenRecord Rent(TweenKind kind, float duration, object? target)
    {
        var seconds = ToSeconds(duration, nameof(duration));
        var pool = PoolFor(kind);
        var r = pool.Count > 0 ? pool.Pop() : Refill(pool);
        r.Kind = kind;
        r.Duration = seconds;
        r.Ease = DefaultEase;
        r.Target = target;
        r.Watched = target as EngineObject;
        r.StartTime = _world.Time.TimeAsDouble;
        if (_count == _running.Length)
        {
            Array.Resize(ref _running, _count * 2);
            Array.Resize(ref _hot, _count * 2);
        }
        r.Slot = _count;
        _hot[_count] = default;
        _running[_count++] = r;
        _live++;
        return r;
    }

    // Plain records run out when more tweens run at once than ever before; the pool is then refilled by a quarter
    // of those made so far, as a list grows, so a later peak a little above the first (the same scene with a few
    // more tweens running) mostly finds its records made. Sequences and paths are rare and come one at a time.
    private TweenRecord Refill(Stack<TweenRecord> pool)
    {
        if (pool == _pool)
        {
            var extra = _plainRecords / 4;
            for (var i = 0; i < extra; i++) pool.Push(new TweenRecord(this));
            _plainRecords += extra + 1;
        }
        return new TweenRecord(this);
    }

    private void MarkKilled(TweenRecord r)
    {
        if (r.Killed) return;
        Unprime(r);
        r.Killed = true;
        r.Version++;
        if (r.Parent is null) _live--;
        var children = r.Children;
        for (var i = 0; i < children.Count; i++) MarkKilled(children[i]);
    }

    // Only the frame pass releases a top-level record, after dropping its slot, so a pooled record is never still listed.
    private void Release(TweenRecord r)
    {
        var children = r.Children;
        for (var i = 0; i < children.Count; i++) Release(children[i]);
        var pool = PoolFor(r.Kind);
        r.Reset();
        pool.Push(r);
    }

    private Stack<TweenRecord> PoolFor(TweenKind kind) => kind switch
    {
        TweenKind.Sequence => _sequencePool,
        TweenKind.Path => _pathPool,
        _ => _pool,
    };

    private static bool IsTargetGone(TweenRecord r)
    {
        if (r.Transform is not null) return r.Transform.Destroyed;
        return r.Watched is not null && r.Watched.IsDestroyed;
    }

    private static bool Matches(TweenRecord r, object target)
    {
        if (r.Target is not null && Covers(target, r.Target)) return true;
        if (r.Transform is not null && Covers(target, r.Transform)) return true;
        var children = r.Children;
        for (var i = 0; i < children.Count; i++)
            if (Matches(children[i], target)) return true;
        return false;
    }

    private static bool Covers(object target, object tweened)
    {
        if (ReferenceEquals(target, tweened)) return true;
        if (target is not GameObject go) return false;
        return tweened switch
        {
            Transform t => ReferenceEquals(t.GameObject, go),
            Component c => ReferenceEquals(c.GameObject, go),
            _ => false,
        };
    }

    private void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e);
        }
    }
}
