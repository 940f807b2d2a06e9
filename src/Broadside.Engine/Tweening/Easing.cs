/*
 * Maps an Ease value chosen at run time to the matching EaseCurve struct, after settling the two
 * ends itself. It keeps no state, so a result depends only on the easing and the progress passed
 * in.
 */
namespace Broadside.Engine.Tweening;

/// <summary>The easing curves. Every curve maps 0 to exactly 0 and 1 to exactly 1; Back and Elastic leave [0, 1] between.</summary>
public static class Easing
{
    /// <summary>
    /// Progress outside the range is clamped, so 1.2 gives 1 even for the overshooting curves. NaN
    /// fails both end tests and goes on to the curve.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The ends are pinned, so a curve's rounding never keeps a tween off its end value.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // An Ease value with no arm here falls to the last one and plays as linear without an
        // error, so a new easing needs both a struct in EaseCurve and an arm in this switch.
        return ease switch
        {
            Ease.Linear => EaseCurve.Linear.At(t),
            Ease.InSine => EaseCurve.InSine.At(t),
            Ease.OutSine => EaseCurve.OutSine.At(t),
            Ease.InOutSine => EaseCurve.InOutSine.At(t),
            Ease.InQuad => EaseCurve.InQuad.At(t),
            Ease.OutQuad => EaseCurve.OutQuad.At(t),
            Ease.InOutQuad => EaseCurve.InOutQuad.At(t),
            Ease.InCubic => EaseCurve.InCubic.At(t),
            Ease.OutCubic => EaseCurve.OutCubic.At(t),
            Ease.InOutCubic => EaseCurve.InOutCubic.At(t),
            Ease.InQuart => EaseCurve.InQuart.At(t),
            Ease.OutQuart => EaseCurve.OutQuart.At(t),
            Ease.InOutQuart => EaseCurve.InOutQuart.At(t),
            Ease.InQuint => EaseCurve.InQuint.At(t),
            Ease.OutQuint => EaseCurve.OutQuint.At(t),
            Ease.InOutQuint => EaseCurve.InOutQuint.At(t),
            Ease.InExpo => EaseCurve.InExpo.At(t),
            Ease.OutExpo => EaseCurve.OutExpo.At(t),
            Ease.InOutExpo => EaseCurve.InOutExpo.At(t),
            Ease.InCirc => EaseCurve.InCirc.At(t),
            Ease.OutCirc => EaseCurve.OutCirc.At(t),
            Ease.InOutCirc => EaseCurve.InOutCirc.At(t),
            Ease.InBack => EaseCurve.InBack.At(t),
            Ease.OutBack => EaseCurve.OutBack.At(t),
            Ease.InOutBack => EaseCurve.InOutBack.At(t),
            Ease.InElastic => EaseCurve.InElastic.At(t),
            Ease.OutElastic => EaseCurve.OutElastic.At(t),
            Ease.InOutElastic => EaseCurve.InOutElastic.At(t),
            Ease.InBounce => EaseCurve.InBounce.At(t),
            Ease.OutBounce => EaseCurve.OutBounce.At(t),
            Ease.InOutBounce => EaseCurve.InOutBounce.At(t),
            _ => t,
        };
    }
}
