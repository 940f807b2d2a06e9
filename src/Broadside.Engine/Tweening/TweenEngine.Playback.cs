namespace Broadside.Engine.Tweening;

// Playback is position-based: each frame a record is put where its time says, so a long frame, a loop
// boundary or a completion in the middle of a frame lands on the same values as many short frames would.
public sealed partial class TweenEngine
{
    private void Play(TweenRecord r, double time)
    {
        var version = r.Version;
        var done = r.Kind == TweenKind.Sequence ? AdvanceSequence(r, time) : Advance(r, time);
        if (done && r.Version == version) Finish(r);
    }

    /// <summary>Moves a record to <paramref name="time"/> seconds after its start (its delay included); true once it reached its end.</summary>
    private bool Advance(TweenRecord r, double time)
    {
        if (time + Tolerance < r.Delay) return false;
        var version = r.Version;
        if (!r.Captured) Capture(r);
        if (!r.StartFired)
        {
            r.StartFired = true;
            Invoke(r.OnStart);
            if (r.Version != version) return false;
        }
        var local = time - r.Delay;
        var done = r.Duration <= 0 || (r.Loops >= 0 && local + Tolerance >= r.Duration * r.Loops);
        if (done) WriteEnd(r, EndsAtStart(r));
        else Render(r, Progress(r, local));
        Invoke(r.OnUpdate);
        return done && r.Version == version;
    }

    /// <summary>The eased progress within the current loop; a yoyo's backward legs play the forward leg in reverse.</summary>
    private static float Progress(TweenRecord r, double local) =>
        Easing.Evaluate(r.Ease, LoopProgress(local, 1.0 / r.Duration, r.LoopType == LoopType.Yoyo));

    private static bool EndsAtStart(TweenRecord r) => r.LoopType == LoopType.Yoyo && r.Loops > 0 && (r.Loops & 1) == 0;

    private bool AdvanceSequence(TweenRecord s, double time)
    {
        if (time + Tolerance < s.Delay) return false;
        var version = s.Version;
        if (!s.StartFired)
        {
            s.StartFired = true;
            Invoke(s.OnStart);
            if (s.Version != version) return false;
        }
        var local = time - s.Delay;
        var length = s.Duration;
        int pass;
        double at;
        bool done;
        if (length <= 0)
        {
            (pass, at, done) = (0, 0, true);
        }
        else if (s.Loops >= 0 && local + Tolerance >= length * s.Loops)
        {
            (pass, at, done) = (s.Loops - 1, length, true);
        }
        else
        {
            var passes = Math.Floor((local + Tolerance) / length);
            (pass, at, done) = ((int)Math.Min(passes, int.MaxValue), Math.Max(0, local - passes * length), false);
        }

        if (pass != s.Pass)
        {
            EndPass(s);
            if (s.Version != version) return false;
            BeginPass(s, pass);
        }
        if (IsBackward(s, pass)) RenderBackward(s, length - at);
        else RenderForward(s, at);
        if (s.Version != version) return false;
        Invoke(s.OnUpdate);
        return done && s.Version == version;
    }

    private static bool IsBackward(TweenRecord s, int pass) => s.LoopType == LoopType.Yoyo && (pass & 1) == 1;

    // A pass left behind by a long frame still ends properly: a forward pass runs its members to their ends.
    private void EndPass(TweenRecord s)
    {
        if (IsBackward(s, s.Pass)) RenderBackward(s, 0);
        else RenderForward(s, s.Duration);
    }

    private static void BeginPass(TweenRecord s, int pass)
    {
        s.Pass = pass;
        var children = s.Children;
        for (var i = 0; i < children.Count; i++) ResetForPass(children[i]);
    }

    private static void ResetForPass(TweenRecord c)
    {
        c.DoneThisPass = false;
        c.StartFired = false;
        if (c.Kind != TweenKind.Sequence) return;
        c.Pass = 0;
        for (var i = 0; i < c.Children.Count; i++) ResetForPass(c.Children[i]);
    }

    /// <summary>Plays a forward pass up to <paramref name="at"/>: members start, update and complete in insertion order, with their callbacks.</summary>
    private void RenderForward(TweenRecord s, double at)
    {
        var version = s.Version;
        var children = s.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Killed || c.DoneThisPass) continue;
            var time = at - c.SequenceStart;
            if (time + Tolerance < 0 || IsTargetGone(c)) continue;
            var done = c.Kind == TweenKind.Sequence ? AdvanceSequence(c, time) : Advance(c, time);
            if (s.Version != version) return;
            if (!done) continue;
            c.DoneThisPass = true;
            Invoke(c.OnComplete);
            if (s.Version != version) return;
        }
    }

    /// <summary>Puts a backward (yoyo) pass at forward time <paramref name="at"/>: members in reverse order, no callbacks.</summary>
    private static void RenderBackward(TweenRecord s, double at)
    {
        var children = s.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (c.Killed || IsTargetGone(c)) continue;
            var time = Math.Clamp(at - c.SequenceStart, 0, c.Span);
            if (c.Kind == TweenKind.Sequence)
            {
                RenderBackward(c, Math.Clamp(time - c.Delay, 0, c.Duration));
                continue;
            }
            if (!c.Captured) continue;
            var local = Math.Max(time - c.Delay, 0);
            if (c.Duration <= 0 || local + Tolerance >= c.Duration * Math.Max(c.Loops, 1)) WriteEnd(c, EndsAtStart(c));
            else Render(c, Progress(c, local));
        }
    }

    /// <summary>Jumps a top-level record to its end (an endless one to the end of its current loop or pass), then finishes it.</summary>
    private void CompleteNow(TweenRecord r)
    {
        var version = r.Version;
        if (r.Kind == TweenKind.Sequence)
        {
            if (!r.StartFired)
            {
                r.StartFired = true;
                Invoke(r.OnStart);
                if (r.Version != version) return;
            }
            if (r.IsEndless) EndPass(r);
            else AdvanceSequence(r, r.Delay + r.Duration * r.Loops);
        }
        else
        {
            if (!r.Captured) Capture(r);
            if (!r.StartFired)
            {
                r.StartFired = true;
                Invoke(r.OnStart);
                if (r.Version != version) return;
            }
            WriteEnd(r, r.IsEndless ? InBackwardLoop(r) : EndsAtStart(r));
        }
        if (r.Version == version) Finish(r);
    }

    private bool InBackwardLoop(TweenRecord r)
    {
        if (r.LoopType != LoopType.Yoyo || r.Duration <= 0) return false;
        var local = Now(r.Unscaled) - r.StartTime - r.Delay;
        return local > 0 && ((long)Math.Floor((local + Tolerance) * (1.0 / r.Duration)) & 1) == 1;
    }

    // Killed before its callback runs, so the callback may start, kill or complete anything, itself included, safely.
    private void Finish(TweenRecord r)
    {
        var onComplete = r.OnComplete;
        MarkKilled(r);
        Invoke(onComplete);
    }
}
