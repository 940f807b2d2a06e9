using System.Numerics;

namespace Broadside.Engine.Tweening;

/// <summary>
/// A handle to a running tween. Tweens are pooled, so the handle remembers which use of the record it
/// belongs to: once the tween completes or is killed every call on it is a no-op and <see cref="IsActive"/> is
/// false, even after the record has been reused. <c>default</c> is a handle to nothing. The settings return the
/// handle, so they chain; they take effect from the next update, and should be made in the frame the tween is
/// started (before it is added to a sequence).
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenRecord? _record;
    private readonly int _version;

    internal Tween(TweenRecord record)
    {
        _record = record;
        _version = record.Version;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _record is not null && _record.Version == _version;

    /// <summary>Seconds of one loop (a sequence: of one pass); 0 for an inactive handle.</summary>
    public float Duration => Live is { } r ? (float)r.Duration : 0f;

    internal TweenRecord? Live => IsActive ? _record : null;

    /// <summary>Seconds to wait, from the frame it was started, before the tween reads its start value and begins.</summary>
    public Tween SetDelay(float seconds)
    {
        var delay = TweenEngine.ToSeconds(seconds, nameof(seconds));
        if (Live is { } r)
        {
            r.Delay = delay;
            r.Engine.Unprime(r);
        }
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } r)
        {
            r.Ease = ease;
            r.Engine.Unprime(r);
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: without end; 0 counts as 1). The delay comes once, before the first loop.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        if (Live is { } r)
        {
            r.Loops = loops == 0 ? 1 : loops;
            r.LoopType = type;
            r.Engine.Unprime(r);
        }
        return this;
    }

    /// <summary>Runs the tween on real (unscaled) time, unaffected by the time scale; or back on game time.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } r) r.Engine.SetUnscaled(r, unscaled);
        return this;
    }

    /// <summary>Rounds every written value to whole units.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        if (Live is { } r)
        {
            r.Snapping = snapping;
            r.Engine.Unprime(r);
        }
        return this;
    }

    /// <summary>The object <see cref="TweenEngine.Kill(object, bool)"/> finds this tween by; a destroyed scene object as target drops it.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } r)
        {
            r.Target = target;
            r.Watched = target as Scene.EngineObject;
        }
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value (a rotation: from these Euler angles).</summary>
    public Tween From(Vector3 value) => SetFrom(new Vector4(value, 0f));

    public Tween From(float value) => SetFrom(new Vector4(value, 0f, 0f, 0f));

    public Tween From(Vector2 value) => SetFrom(new Vector4(value, 0f, 0f));

    public Tween From(Vector4 value) => SetFrom(value);

    /// <summary>Runs once, when the delay has passed and the tween takes its first step.</summary>
    public Tween OnStart(Action? callback)
    {
        if (Live is { } r) r.OnStart = callback;
        return this;
    }

    /// <summary>Runs after every update that moved the tween, the last one included.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } r)
        {
            r.OnUpdate = callback;
            r.Engine.Unprime(r);
        }
        return this;
    }

    /// <summary>Runs in the frame the tween reaches its end, after the end value is written (also on <see cref="Complete"/>).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } r) r.OnComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, with no callback; with <paramref name="complete"/>, as <see cref="Complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } r) r.Engine.Kill(r, complete);
    }

    /// <summary>Jumps to the end value (an endless tween: to the end of its current loop), runs the completion callback and stops.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => ReferenceEquals(_record, other._record) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_record, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    private Tween SetFrom(Vector4 value)
    {
        if (Live is { } r && !r.Captured)
        {
            r.From = value;
            r.HasFrom = true;
        }
        return this;
    }
}
