using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tweening;

/// <summary>
/// One tween's state. Records are pooled by their engine, so a <see cref="Tween"/> handle carries the
/// <see cref="Version"/> it was made for; killing a record moves the version on and every older handle goes stale.
/// </summary>
internal sealed class TweenRecord
{
    public readonly TweenEngine Engine;

    public TweenRecord(TweenEngine engine) => Engine = engine;

    public int Version;
    public bool Killed;
    public TweenKind Kind;

    // Timing, in seconds of the record's own clock (scaled or unscaled). StartTime is when it was made,
    // so its delay runs from there; a nested record's time comes from its sequence instead.
    public double StartTime;
    public double Delay;
    public double Duration;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    public bool Unscaled;
    public bool Snapping;

    // Start values are read when the delay ends (Captured); OnStart runs once per play (StartFired).
    public bool HasFrom;
    public bool Captured;
    public bool StartFired;
    public Vector4 From;
    public Vector4 To;
    public Vector4 End;
    public int WholeFrom;
    public int WholeTo;
    public int Axis;
    public RotateMode RotateMode;

    public Transform? Transform;
    public object? Target;
    public EngineObject? Watched;
    public object? State;
    public Delegate? Getter;
    public Delegate? Setter;
    public ValueAccess? Access;

    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnComplete;

    public readonly List<Vector3> PathPoints = [];
    public readonly List<float> PathDistances = [];
    public float PathLength;
    public int PathResolution;

    // The slot in the engine's running array; -1 while nested in a sequence or pooled.
    public int Slot = -1;

    // Sequences: the children in insertion order, each placed at its SequenceStart.
    public readonly List<TweenRecord> Children = [];
    public TweenRecord? Parent;
    public double SequenceStart;
    public double LastStart;
    public int Pass;
    public bool DoneThisPass;

    public bool IsEndless => Loops < 0;

    /// <summary>Its delay plus all its loops: how long it occupies a sequence.</summary>
    public double Span => Delay + Duration * Math.Max(Loops, 1);

    public void Reset()
    {
        Killed = false;
        Kind = default;
        StartTime = Delay = Duration = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = default;
        Unscaled = Snapping = HasFrom = Captured = StartFired = false;
        From = To = End = default;
        WholeFrom = WholeTo = Axis = 0;
        RotateMode = RotateMode.Shortest;
        Transform = null;
        Target = null;
        Watched = null;
        State = null;
        Getter = null;
        Setter = null;
        Access = null;
        OnStart = OnUpdate = OnComplete = null;
        PathPoints.Clear();
        PathDistances.Clear();
        PathLength = 0;
        PathResolution = 0;
        Slot = -1;
        Children.Clear();
        Parent = null;
        SequenceStart = LastStart = 0;
        Pass = 0;
        DoneThisPass = false;
    }
}
