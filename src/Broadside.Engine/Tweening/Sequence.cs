namespace Broadside.Engine.Tweening;

/// <summary>
/// A handle to a timeline of tweens (<see cref="TweenEngine.Sequence"/>). Each added tween leaves the top level
/// and plays at its place in the sequence, its own delay and loops included; the sequence's delay, loops, time
/// (scaled or unscaled) and callbacks apply to the whole. Members start, update and complete in insertion order,
/// and on every pass again when the sequence loops. Fill it in the frame it is made. Like <see cref="Tween"/>,
/// the handle goes stale when the sequence ends; it converts to a <see cref="Tween"/> to be nested or kept.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _handle;

    internal Sequence(TweenRecord record) => _handle = new Tween(record);

    public bool IsActive => _handle.IsActive;

    /// <summary>Seconds of one pass: the end of the latest member or interval.</summary>
    public float Duration => _handle.Duration;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (Live is { } s && tween.Live is { } t) s.Engine.Nest(s, t, s.Duration);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the same time as the member added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Live is { } s && tween.Live is { } t) s.Engine.Nest(s, t, s.LastStart);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> into the pass, overlapping whatever is there.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        var at = TweenEngine.ToSeconds(atSeconds, nameof(atSeconds));
        if (Live is { } s && tween.Live is { } t) s.Engine.Nest(s, t, at);
        return this;
    }

    /// <summary>Lengthens the pass by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        var interval = TweenEngine.ToSeconds(seconds, nameof(seconds));
        if (Live is { } s) s.Duration += interval;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> at the current end of the pass.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Live is { } s) s.Engine.NestCallback(s, callback, s.Duration);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        var at = TweenEngine.ToSeconds(atSeconds, nameof(atSeconds));
        if (Live is { } s) s.Engine.NestCallback(s, callback, at);
        return this;
    }

    public Sequence SetDelay(float seconds) => Wrap(_handle.SetDelay(seconds));

    /// <summary>Plays the whole pass <paramref name="loops"/> times (−1: without end); a yoyo pass plays backward with no member callbacks.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) => Wrap(_handle.SetLoops(loops, type));

    public Sequence SetUnscaled(bool unscaled = true) => Wrap(_handle.SetUnscaled(unscaled));

    public Sequence SetTarget(object? target) => Wrap(_handle.SetTarget(target));

    public Sequence OnStart(Action? callback) => Wrap(_handle.OnStart(callback));

    public Sequence OnUpdate(Action? callback) => Wrap(_handle.OnUpdate(callback));

    public Sequence OnComplete(Action? callback) => Wrap(_handle.OnComplete(callback));

    public void Kill(bool complete = false) => _handle.Kill(complete);

    public void Complete() => _handle.Complete();

    public static implicit operator Tween(Sequence sequence) => sequence._handle;

    private TweenRecord? Live => _handle.Live;

    private Sequence Wrap(Tween _) => this;
}
