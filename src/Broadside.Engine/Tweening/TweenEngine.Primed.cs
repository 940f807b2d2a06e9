using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tweening;

// The steady-state step of primed moves and scales: the same arithmetic as the full path, from the slots alone.
public sealed partial class TweenEngine
{
    /// <summary>
    /// Steps the run of consecutive primed slots from <paramref name="start"/> that share its easing, in order, and
    /// returns the index of the first slot it did not step: one that is not primed, eases otherwise, reached its
    /// end or lost its object. That slot is left untouched for the full path (or the next run).
    /// </summary>
    private int StepPrimed(int start, double scaledNow, double unscaledNow) => _hot[start].Ease switch
    {
        Ease.Linear => StepRun<EaseCurve.Linear>(start, scaledNow, unscaledNow),
        Ease.InSine => StepRun<EaseCurve.InSine>(start, scaledNow, unscaledNow),
        Ease.OutSine => StepRun<EaseCurve.OutSine>(start, scaledNow, unscaledNow),
        Ease.InOutSine => StepRun<EaseCurve.InOutSine>(start, scaledNow, unscaledNow),
        Ease.InQuad => StepRun<EaseCurve.InQuad>(start, scaledNow, unscaledNow),
        Ease.OutQuad => StepRun<EaseCurve.OutQuad>(start, scaledNow, unscaledNow),
        Ease.InOutQuad => StepRun<EaseCurve.InOutQuad>(start, scaledNow, unscaledNow),
        Ease.InCubic => StepRun<EaseCurve.InCubic>(start, scaledNow, unscaledNow),
        Ease.OutCubic => StepRun<EaseCurve.OutCubic>(start, scaledNow, unscaledNow),
        Ease.InOutCubic => StepRun<EaseCurve.InOutCubic>(start, scaledNow, unscaledNow),
        Ease.InQuart => StepRun<EaseCurve.InQuart>(start, scaledNow, unscaledNow),
        Ease.OutQuart => StepRun<EaseCurve.OutQuart>(start, scaledNow, unscaledNow),
        Ease.InOutQuart => StepRun<EaseCurve.InOutQuart>(start, scaledNow, unscaledNow),
        Ease.InQuint => StepRun<EaseCurve.InQuint>(start, scaledNow, unscaledNow),
        Ease.OutQuint => StepRun<EaseCurve.OutQuint>(start, scaledNow, unscaledNow),
        Ease.InOutQuint => StepRun<EaseCurve.InOutQuint>(start, scaledNow, unscaledNow),
        Ease.InExpo => StepRun<EaseCurve.InExpo>(start, scaledNow, unscaledNow),
        Ease.OutExpo => StepRun<EaseCurve.OutExpo>(start, scaledNow, unscaledNow),
        Ease.InOutExpo => StepRun<EaseCurve.InOutExpo>(start, scaledNow, unscaledNow),
        Ease.InCirc => StepRun<EaseCurve.InCirc>(start, scaledNow, unscaledNow),
        Ease.OutCirc => StepRun<EaseCurve.OutCirc>(start, scaledNow, unscaledNow),
        Ease.InOutCirc => StepRun<EaseCurve.InOutCirc>(start, scaledNow, unscaledNow),
        Ease.InBack => StepRun<EaseCurve.InBack>(start, scaledNow, unscaledNow),
        Ease.OutBack => StepRun<EaseCurve.OutBack>(start, scaledNow, unscaledNow),
        Ease.InOutBack => StepRun<EaseCurve.InOutBack>(start, scaledNow, unscaledNow),
        Ease.InElastic => StepRun<EaseCurve.InElastic>(start, scaledNow, unscaledNow),
        Ease.OutElastic => StepRun<EaseCurve.OutElastic>(start, scaledNow, unscaledNow),
        Ease.InOutElastic => StepRun<EaseCurve.InOutElastic>(start, scaledNow, unscaledNow),
        Ease.InBounce => StepRun<EaseCurve.InBounce>(start, scaledNow, unscaledNow),
        Ease.OutBounce => StepRun<EaseCurve.OutBounce>(start, scaledNow, unscaledNow),
        Ease.InOutBounce => StepRun<EaseCurve.InOutBounce>(start, scaledNow, unscaledNow),
        _ => start,
    };

    // Each slot's transform lies elsewhere in the heap and a write to it misses the cache; asking for the one
    // this many slots ahead lets those misses overlap instead of stalling the loop one by one.
    private const int Ahead = 12;

    // A hint only: the address is read from the reference and never dereferenced, so a stale one is harmless.
    private static unsafe void Prefetch(Transform? target)
    {
        if (Sse.IsSupported) Sse.Prefetch0(*(void**)Unsafe.AsPointer(ref target));
    }

    private int StepRun<TCurve>(int start, double scaledNow, double unscaledNow)
        where TCurve : struct, EaseCurve.ICurve
    {
        var slots = _hot.AsSpan(start, _count - start);
        var ease = slots[0].Ease;
        var i = 0;
        for (; i < slots.Length; i++)
        {
            if (i + Ahead < slots.Length) Prefetch(slots[i + Ahead].Transform);
            ref var hot = ref slots[i];
            if (!hot.Primed || hot.Ease != ease) break;
            var t = hot.Transform;
            if (t.Destroyed) break;
            var local = (hot.Unscaled ? unscaledNow : scaledNow) - hot.StartTime - hot.Delay;
            if (local + Tolerance >= hot.End) break;
            var f = LoopProgress(local, hot.InverseDuration, hot.Yoyo);
            var eased = f <= 0f ? 0f : f >= 1f ? 1f : TCurve.At(f);
            var value = Vector3.Lerp(hot.From, hot.To, eased);
            switch (hot.Kind)
            {
                case TweenKind.Position: t.Position = value; break;
                case TweenKind.LocalPosition: t.LocalPosition = value; break;
                default: t.LocalScale = value; break;
            }
        }
        return start + i;
    }

    /// <summary>
    /// The progress within the current loop, before easing, <paramref name="local"/> seconds after the delay; a yoyo's
    /// backward legs run it in reverse. A loop boundary reached within the tolerance counts as reached, as the end does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float LoopProgress(double local, double inverseDuration, bool yoyo)
    {
        var loop = Math.Floor((local + Tolerance) * inverseDuration);
        var within = local * inverseDuration - loop;
        var f = (float)(within > 0 ? within : 0);
        // |f - 1| is exactly 1 - f on [0, 1]; with no branch, tweens on legs of both directions cost the same.
        // The plain conversion: a loop count is whole and far below 2^63.
        var backward = (int)(double.ConvertToIntegerNative<long>(loop) & 1) & (yoyo ? 1 : 0);
        return MathF.Abs(f - backward);
    }
}
