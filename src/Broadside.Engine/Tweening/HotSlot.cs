using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tweening;

/// <summary>
/// The hot copy of a running move or scale, kept in a flat array beside the records so that a steady frame
/// reads one contiguous slot per tween and never its record. Only set while the record is primed (see
/// <see cref="TweenEngine"/>); any change to the record unprimes it and the next frame takes the full path.
/// Holds what the step needs in the form it needs it (72 bytes): the inverse duration instead of the duration,
/// the end of the last loop instead of the loop count.
/// </summary>
internal struct HotSlot
{
    public Transform Transform;
    public double StartTime;
    public double Delay;
    public double InverseDuration;
    // Duration × loops, the time the full path takes over to finish; infinite for an endless tween.
    public double End;
    public Vector3 From;
    public Vector3 To;
    public Ease Ease;
    public TweenKind Kind;
    public bool Yoyo;
    public bool Unscaled;
    public bool Primed;
}
