/*
 * Gives the eased value for a tween's progress, with one stateless struct per curve behind the
 * static abstract At of ICurve. The In forms are written directly; the Out forms are their mirror,
 * 1 - In(1 - t), simplified where the algebra allows. The InOut forms switch at t = 0.5, except
 * the sine, which is a single formula, and both halves give 0.5 there. The private power and
 * bounce helpers at the end are shared by the structs and hold no state.
 */
namespace Broadside.Engine.Tweening;

/// <summary>
/// Each easing curve as a type, so a loop over tweens of one easing can be compiled for it: the curve is inlined
/// and the choice among curves is made once per run of tweens, not once per tween. The one home of the formulas;
/// <see cref="Easing.Evaluate"/> picks among them. Inputs lie strictly between 0 and 1; the callers pin the ends.
/// </summary>
internal static class EaseCurve
{
    private const float HalfPi = MathF.PI / 2f;
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Turns the scaled progress in the elastic curves into radians. One wave spans 3 units of 10t,
    /// so 0.3 of the tween; the InOut factor below spans 4.5 units of 20t, so 0.225.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    public interface ICurve
    {
        /// <summary>
        /// Being static, it is called on the type, so generic code constrained to ICurve needs no
        /// instance.
        /// </summary>
        static abstract float At(float t);
    }

    public readonly struct Linear : ICurve
    {
        public static float At(float t) => t;
    }

    public readonly struct InSine : ICurve
    {
        public static float At(float t) => 1f - MathF.Cos(t * HalfPi);
    }

    public readonly struct OutSine : ICurve
    {
        public static float At(float t) => MathF.Sin(t * HalfPi);
    }

    public readonly struct InOutSine : ICurve
    {
        public static float At(float t) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
    }

    public readonly struct InQuad : ICurve
    {
        public static float At(float t) => t * t;
    }

    public readonly struct OutQuad : ICurve
    {
        public static float At(float t) => t * (2f - t);
    }

    public readonly struct InOutQuad : ICurve
    {
        /// <summary>
        /// The second half mirrors the first: t = 0.25 gives 0.125 and t = 0.75 gives 1 - 0.5² / 2
        /// = 0.875.
        /// </summary>
        public static float At(float t) => t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
    }

    public readonly struct InCubic : ICurve
    {
        public static float At(float t) => t * t * t;
    }

    public readonly struct OutCubic : ICurve
    {
        public static float At(float t) => 1f - Pow3(1f - t);
    }

    public readonly struct InOutCubic : ICurve
    {
        public static float At(float t) => t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
    }

    public readonly struct InQuart : ICurve
    {
        public static float At(float t) => Pow2(t * t);
    }

    public readonly struct OutQuart : ICurve
    {
        public static float At(float t) => 1f - Pow2(Pow2(1f - t));
    }

    public readonly struct InOutQuart : ICurve
    {
        public static float At(float t) => t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
    }

    public readonly struct InQuint : ICurve
    {
        public static float At(float t) => Pow2(t * t) * t;
    }

    public readonly struct OutQuint : ICurve
    {
        public static float At(float t) => 1f - Pow2(Pow2(1f - t)) * (1f - t);
    }

    public readonly struct InOutQuint : ICurve
    {
        public static float At(float t) => t < 0.5f ? 16f * Pow2(t * t) * t : 1f - Pow2(Pow2(-2f * t + 2f)) * (-2f * t + 2f) / 2f;
    }

    public readonly struct InExpo : ICurve
    {
        /// <summary>
        /// Does not reach 0 by itself: at t = 0 the formula gives 2^-10, about 0.001, so it relies
        /// on the caller pinning that end.
        /// </summary>
        public static float At(float t) => MathF.Pow(2f, 10f * t - 10f);
    }

    public readonly struct OutExpo : ICurve
    {
        public static float At(float t) => 1f - MathF.Pow(2f, -10f * t);
    }

    public readonly struct InOutExpo : ICurve
    {
        public static float At(float t) => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
    }

    public readonly struct InCirc : ICurve
    {
        /// <summary>
        /// Progress above 1 would make the root's argument negative and the result NaN.
        /// </summary>
        public static float At(float t) => 1f - MathF.Sqrt(1f - t * t);
    }

    public readonly struct OutCirc : ICurve
    {
        public static float At(float t) => MathF.Sqrt(1f - Pow2(t - 1f));
    }

    public readonly struct InOutCirc : ICurve
    {
        public static float At(float t) => t < 0.5f ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;
    }

    /// <summary>
    /// The subtracted square outweighs the cube at first, so the value dips to about -0.1 near t =
    /// 0.42 before rising to 1.
    /// </summary>
    public readonly struct InBack : ICurve
    {
        public static float At(float t) => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
    }

    public readonly struct OutBack : ICurve
    {
        public static float At(float t) => 1f + (BackOvershoot + 1f) * Pow3(t - 1f) + BackOvershoot * Pow2(t - 1f);
    }

    public readonly struct InOutBack : ICurve
    {
        public static float At(float t) => t < 0.5f ? Pow2(2f * t) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f : (Pow2(2f * t - 2f) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f;
    }

    public readonly struct InElastic : ICurve
    {
        /// <summary>
        /// The 10.75 offset puts the sine at -1 when t = 1, since -0.75 × 2π/3 is -π/2, so the
        /// negated product ends at 1.
        /// </summary>
        public static float At(float t) => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
    }

    public readonly struct OutElastic : ICurve
    {
        public static float At(float t) => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
    }

    public readonly struct InOutElastic : ICurve
    {
        /// <summary>
        /// The 11.125 offset makes the sine -1 at t = 0.5, where both branches give 0.5 and so join
        /// without a jump.
        /// </summary>
        public static float At(float t) => t < 0.5f ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f;
    }

    public readonly struct InBounce : ICurve
    {
        public static float At(float t) => 1f - Bounce(1f - t);
    }

    public readonly struct OutBounce : ICurve
    {
        public static float At(float t) => Bounce(t);
    }

    public readonly struct InOutBounce : ICurve
    {
        /// <summary>
        /// Each half runs a whole bounce at half height: t = 0.25 gives (1 - Bounce(0.5)) / 2,
        /// about 0.117.
        /// </summary>
        public static float At(float t) => t < 0.5f ? (1f - Bounce(1f - 2f * t)) / 2f : (1f + Bounce(2f * t - 1f)) / 2f;
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    private static float Bounce(float t)
    {
        // n is d squared, so the first parabola reaches exactly 1 at t = 1 / d. Each later arc is
        // centred between its limits and lifted to meet 1 at both, with low points of 0.75, 0.9375
        // and 0.984375. For t = 0.5 the second arc gives about 0.0156 + 0.75 = 0.7656. Changing
        // one constant alone breaks the joins.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) return n * Pow2(t - 1.5f / d) + 0.75f;
        if (t < 2.5f / d) return n * Pow2(t - 2.25f / d) + 0.9375f;
        return n * Pow2(t - 2.625f / d) + 0.984375f;
    }
}
