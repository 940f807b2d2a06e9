using System.Numerics;
using Broadside.Engine.Tweening;
using Broadside.Game.Runner;

namespace Broadside.Game.Ui;

/// <summary>A hand that pulses to 0.8 of its size and back, in legs of 0.6 / speed seconds, until the first touch.</summary>
public sealed class TapTutorial : Tutorial
{
    internal Vector3 _initialScale = Vector3.One;

    private readonly Action _pointerDown;

    public TapTutorial() => _pointerDown = PointerDown;

    public override void Animate(string text, float speedMultiplier)
    {
        base.Animate(text, 1f);
        if (HandImage == null) return;
        HandImage.LocalScale = _initialScale;
        InputController.PointerDown += _pointerDown;
        HandImage.Transform.TweenScale(HandImage.LocalScale * 0.8f, 0.6f / speedMultiplier)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);
    }

    private void PointerDown()
    {
        InputController.PointerDown -= _pointerDown;
        OnFinish(null);
        if (HandImage != null) HandImage.LocalScale = _initialScale;
    }
}
