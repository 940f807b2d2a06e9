using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Tweening;
using Broadside.Game.Runner;

namespace Broadside.Game.Ui;

/// <summary>
/// A hand that presses down while the mark under it grows, then both return: one pass of 2.4 / speed seconds,
/// repeated from its first step until the first touch.
/// </summary>
public sealed class HoldTutorial : Tutorial
{
    /// <summary>The mark under the finger.</summary>
    public RectTransform? holdPoint;

    internal Vector3 _initialScale = Vector3.One;

    private readonly Action _pointerDown;

    public HoldTutorial() => _pointerDown = PointerDown;

    public override void Animate(string text, float speedMultiplier)
    {
        base.Animate(text, 1f);
        if (HandImage == null || holdPoint == null) return;
        HandImage.LocalScale = _initialScale;
        InputController.PointerDown += _pointerDown;
        var hand = HandImage.Transform;
        var mark = holdPoint.Transform;
        World.Tweens.Sequence()
            .Append(hand.TweenScale(_initialScale * 0.9f, 0.9f / speedMultiplier).SetEase(Ease.Linear))
            .Append(mark.TweenScale(_initialScale * 1.5f, 0.9f / speedMultiplier).SetEase(Ease.Linear))
            .Append(hand.TweenScale(_initialScale, 0.6f / speedMultiplier).SetEase(Ease.Linear))
            .Join(mark.TweenScale(_initialScale, 0.6f / speedMultiplier).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart);
    }

    private void PointerDown()
    {
        InputController.PointerDown -= _pointerDown;
        OnFinish(null);
        if (HandImage != null) HandImage.LocalScale = _initialScale;
    }
}
