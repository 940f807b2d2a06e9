using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tweening;

/// <summary>
/// Tweens of a transform, started on its world's <see cref="World.Tweens"/>. The transform is the tween's target,
/// and the start value is read when the delay ends. Moves and paths are in world space unless named Local;
/// the per-axis moves change only their axis, so tweens on the other axes can run beside them.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Engine(transform).StartTransform(TweenKind.Position, transform, new Vector4(end, 0f), duration);

    public static Tween TweenMoveX(this Transform transform, float end, float duration) => Axis(transform, TweenKind.PositionAxis, 0, end, duration);

    public static Tween TweenMoveY(this Transform transform, float end, float duration) => Axis(transform, TweenKind.PositionAxis, 1, end, duration);

    public static Tween TweenMoveZ(this Transform transform, float end, float duration) => Axis(transform, TweenKind.PositionAxis, 2, end, duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Engine(transform).StartTransform(TweenKind.LocalPosition, transform, new Vector4(end, 0f), duration);

    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 0, end, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 1, end, duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 2, end, duration);

    /// <summary>Turns the world rotation to <paramref name="endEuler"/> degrees, the short way or by the literal difference.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Engine(transform).StartTransform(TweenKind.Rotation, transform, new Vector4(endEuler, 0f), duration, mode: mode);

    /// <summary>Turns the local rotation to <paramref name="endEuler"/> degrees, the short way or by the literal difference.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Engine(transform).StartTransform(TweenKind.LocalRotation, transform, new Vector4(endEuler, 0f), duration, mode: mode);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Engine(transform).StartTransform(TweenKind.Scale, transform, new Vector4(end, 0f), duration);

    public static Tween TweenScale(this Transform transform, float end, float duration) => TweenScale(transform, new Vector3(end), duration);

    /// <summary>
    /// Moves the world position from where it is when the tween starts through <paramref name="points"/> in order,
    /// along straight segments, at an even speed over the whole length (the easing shapes the progress along it).
    /// The points are copied. <paramref name="resolution"/> is the number of samples per segment for measuring
    /// curved paths; straight segments are measured exactly, so it does not change a linear path.
    /// </summary>
    public static Tween TweenPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration, int resolution = 10) =>
        Engine(transform).StartPath(transform, points, duration, resolution);

    /// <summary>Stops this transform's tweens (see <see cref="TweenEngine.Kill(object, bool)"/>); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Engine(transform).Kill(transform, complete);

    private static Tween Axis(Transform transform, TweenKind kind, int axis, float end, float duration) =>
        Engine(transform).StartTransform(kind, transform, new Vector4(end, 0f, 0f, 0f), duration, axis);

    private static TweenEngine Engine(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.World.Tweens;
    }
}
