using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tweening;

/// <summary>
/// The hot copy of a running move or scale, kept in a flat array beside the records so that a steady frame
/// reads one contiguous slot per tween and never its record. Only set while the record is primed (see
/// <see cref="TweenEngine"/>); any change to the record unprimes it and the next frame takes the full path.
/// </summary>
internal struct HotSlot
{
    public Transform Transform;
    public double StartTime;
    public double Delay;
    public double Duration;
    public Vector4 From;
    public Vector4 To;
    public int Loops;
    public Ease Ease;
    public TweenKind Kind;
    public bool Yoyo;
    public bool Unscaled;
    public bool Primed;
}
