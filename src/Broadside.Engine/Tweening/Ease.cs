namespace Broadside.Engine.Tweening;

/// <summary>
/// How a tween's progress maps to its value over one loop. "In" starts slowly, "Out" ends slowly, "InOut" does
/// both; Back overshoots, Elastic rings, Bounce bounces. A tween that sets none uses <see cref="TweenEngine.DefaultEase"/>.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
