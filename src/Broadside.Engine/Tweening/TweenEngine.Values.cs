/*
 * Turns a tween record's state into values on a transform or property. Playback calls Capture
 * once, before the record's first write, to fix where the tween starts; after that, Render places
 * it at an eased progress and WriteEnd puts it on an exact end. Both hand a Vector4 to Write,
 * which applies snapping and picks the property to set, while whole-number counters go straight to
 * their accessor. Everything is kept on the record, and kinds that tween one number use only X.
 */
using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tweening;

// Reading start values and writing tweened values, one switch per kind.
public sealed partial class TweenEngine
{
    /// <summary>Reads the start value when the delay ends (unless one was given with From) and settles the end.</summary>
    private static void Capture(TweenRecord r)
    {
        // From is ignored once this is set, even from OnStart, which runs after the capture. Later
        // passes of a sequence do not clear it, so they replay from the same start.
        r.Captured = true;
        var t = r.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position:
                if (!r.HasFrom) r.From = new Vector4(t!.Position, 0f);
                break;
            case TweenKind.LocalPosition:
                if (!r.HasFrom) r.From = new Vector4(t!.LocalPosition, 0f);
                break;
            case TweenKind.PositionAxis:
                if (!r.HasFrom) r.From.X = Component(t!.Position, r.Axis);
                break;
            case TweenKind.LocalPositionAxis:
                if (!r.HasFrom) r.From.X = Component(t!.LocalPosition, r.Axis);
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                if (!r.HasFrom) r.From = new Vector4(r.Kind == TweenKind.Rotation ? t!.EulerAngles : t!.LocalEulerAngles, 0f);
                // Shortest turns at most 180 degrees per axis: from 350 to 10 the difference of
                // -340 wraps to 20, so To becomes 370. End keeps the 10 that was asked for.
                r.To = r.RotateMode == RotateMode.Shortest ? r.From + ShortestTurn(r.End - r.From) : r.End;
                break;
            case TweenKind.Scale:
                if (!r.HasFrom) r.From = new Vector4(t!.LocalScale, 0f);
                break;
            case TweenKind.Value:
                if (!r.HasFrom) r.From = r.Access!.Read(r);
                break;
            case TweenKind.Path:
                CapturePath(r, r.HasFrom ? new Vector3(r.From.X, r.From.Y, r.From.Z) : t!.Position);
                break;
        }
    }

    private static void Render(TweenRecord r, float eased)
    {
        switch (r.Kind)
        {
            case TweenKind.Whole:
                // Subtracting as doubles keeps a range wider than int from overflowing.
                var value = r.WholeFrom + ((double)r.WholeTo - r.WholeFrom) * eased;
                // Halves round away from zero, so 2.5 gives 3. The clamp holds an overshooting
                // easing within int before the cast.
                r.Access!.WriteWhole(r, (int)Math.Clamp(Math.Round(value, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue));
                break;
            case TweenKind.Path:
                Write(r, new Vector4(PathPoint(r, eased), 0f));
                break;
            case TweenKind.Callback:
            case TweenKind.Sequence:
                break;
            default:
                // Lerp does not clamp, so an easing above 1 carries the value past To.
                Write(r, Vector4.Lerp(r.From, r.To, eased));
                break;
        }
    }

    /// <summary>Writes the exact end (or, for a yoyo that ends where it began, the exact start) value.</summary>
    private static void WriteEnd(TweenRecord r, bool atStart)
    {
        switch (r.Kind)
        {
            case TweenKind.Whole:
                r.Access!.WriteWhole(r, atStart ? r.WholeFrom : r.WholeTo);
                break;
            case TweenKind.Path:
                // Index 0 is the start that CapturePath inserted, so the record must already be
                // captured.
                Write(r, new Vector4(r.PathPoints[atStart ? 0 : r.PathPoints.Count - 1], 0f));
                break;
            case TweenKind.Callback:
            case TweenKind.Sequence:
                break;
            default:
                // End, not To: a shortest turn from 350 to 10 interpolates towards 370 but
                // finishes on 10.
                Write(r, atStart ? r.From : r.End);
                break;
        }
    }

    private static void Write(TweenRecord r, Vector4 v)
    {
        // End values are rounded too, so a snapped tween to 2.5 finishes on 3.
        if (r.Snapping) v = new Vector4(Snap(v.X), Snap(v.Y), Snap(v.Z), Snap(v.W));
        var t = r.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position:
            case TweenKind.Path:
                t!.Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalPosition:
                t!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.PositionAxis:
                // The vector is read afresh on each write, so changes made to the other two axes
                // meanwhile are kept.
                t!.Position = WithComponent(t.Position, r.Axis, v.X);
                break;
            case TweenKind.LocalPositionAxis:
                t!.LocalPosition = WithComponent(t.LocalPosition, r.Axis, v.X);
                break;
            case TweenKind.Rotation:
                // Angles are interpolated before conversion, so a turn of more than 180 degrees is
                // played in full.
                t!.Rotation = EulerMath.ToQuaternion(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.LocalRotation:
                t!.LocalRotation = EulerMath.ToQuaternion(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.Scale:
                t!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.Value:
                r.Access!.Write(r, v);
                break;
        }
    }

    private static float Snap(float x) => MathF.Round(x, MidpointRounding.AwayFromZero);

    private static Vector4 ShortestTurn(Vector4 delta) => new(Wrap180(delta.X), Wrap180(delta.Y), Wrap180(delta.Z), 0f);

    private static float Wrap180(float degrees)
    {
        // The remainder keeps the sign of its input, hence a correction on both sides; exactly 180
        // and -180 stay as they are.
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    // The path runs from where the object is when the tween starts through every given point.
    private static void CapturePath(TweenRecord r, Vector3 start)
    {
        var points = r.PathPoints;
        // Inserting changes the list, so a second capture would add another point.
        points.Insert(0, start);
        var distances = r.PathDistances;
        distances.Clear();
        // Entry i is the length of path up to point i: segments of 3 and 4 give 0, 3, 7.
        distances.Add(0f);
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            length += Vector3.Distance(points[i - 1], points[i]);
            distances.Add(length);
        }
        r.PathLength = length;
    }

    /// <summary>The point at <paramref name="eased"/> of the path's length, so the speed is even along straight segments.</summary>
    private static Vector3 PathPoint(TweenRecord r, float eased)
    {
        var points = r.PathPoints;
        // With all points in one place there is no length to divide, so the start stands for the
        // whole path.
        if (points.Count == 1 || r.PathLength <= 0f) return points[0];
        var distance = eased * r.PathLength;
        var distances = r.PathDistances;
        // With distances 0, 3, 7, eased 0.5 gives 3.5, which selects segment 2 at 0.5 / 4 = 0.125
        // of its span. The search stops at the last segment even when the distance lies beyond it.
        var segment = 1;
        while (segment < points.Count - 1 && distances[segment] < distance) segment++;
        var from = distances[segment - 1];
        // A repeated point makes this zero; the segment's far point is then used instead of
        // dividing.
        var span = distances[segment] - from;
        // Overshooting easings run on past the ends along the first or last segment.
        var u = span > 0f ? (distance - from) / span : 1f;
        return Vector3.Lerp(points[segment - 1], points[segment], u);
    }
}
