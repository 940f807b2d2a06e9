using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Game.Runner;

/// <summary>Swings a track object between two edge markers for the life of the level, one leg taking 20 / <see cref="speed"/> seconds of game time.</summary>
public class SideMover : Component
{
    public GameObject? leftEdge;

    public GameObject? rightEdge;

    public GameObject? movingObject;

    /// <summary>Swing rate; 0 is not meaningful.</summary>
    public float speed;

    /// <summary>Seconds per leg.</summary>
    public float duration;

    protected override void Awake()
    {
        duration = 20f / speed;
        if (movingObject == null || rightEdge == null) return;
        movingObject!.Transform.TweenMove(rightEdge!.Transform.Position, duration)
            .SetEase(Ease.InOutCubic)
            .OnComplete(SwingBackAndForth);
    }

    // The edges are read when each tween starts, so moving a marker later changes nothing.
    private void SwingBackAndForth()
    {
        if (movingObject == null || leftEdge == null) return;
        movingObject!.Transform.TweenMove(leftEdge!.Transform.Position, duration)
            .SetEase(Ease.InOutCubic)
            .SetLoops(-1, LoopType.Yoyo);
    }
}
