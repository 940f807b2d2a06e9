namespace Broadside.Engine.Tweening;

/// <summary>What a record drives; one switch on it per update, no virtual call for the transform kinds.</summary>
internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    Rotation,
    LocalRotation,
    Scale,
    Path,
    Value,
    Whole,
    Callback,
    Sequence,
}
