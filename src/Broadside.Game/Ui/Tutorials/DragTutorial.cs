using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Game.Ui;

/// <summary>A hand that travels the path's points in 1 second, again and again; only the controller stops it.</summary>
public sealed class DragTutorial : Tutorial
{
    /// <summary>The path's points, in order.</summary>
    internal Transform[] _pathTransforms = [];

    public override void Animate(string text, float speedMultiplier)
    {
        base.Animate(text, 1f);
        if (HandImage == null || _pathTransforms.Length == 0) return;
        var points = new Vector3[_pathTransforms.Length];
        for (var i = 0; i < points.Length; i++) points[i] = WorldPosition(_pathTransforms[i]);
        HandImage.Position = points[0];
        // One second for the whole path whatever the speed.
        HandImage.Transform.TweenPath(points, 1f, resolution: 10)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    // An interface point is laid out against its parents first, so its place follows the window's size.
    private static Vector3 WorldPosition(Transform point) =>
        point.GameObject.GetComponent<RectTransform>() is { } rect ? rect.Position : point.Position;
}
