using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Scene;

namespace Broadside.Game.Art;

/// <summary>
/// Reads the <see cref="Engine.Effects.Animator"/> parameter "isDancing" (of <see cref="Animator"/>, else on its object) each frame: while true the pirate hops,
/// sways and waves its arms; while false it stands still, arms down.
/// </summary>
public sealed class PirateDance : Component
{
    public const string DancingParameter = "isDancing";

    private Animator? _animator;
    private Vector3 _basePosition;
    private Quaternion _baseRotation;
    private float _time;

    /// <summary>The animator read; when not set, the one on this object.</summary>
    public Animator? Animator { get; set; }

    public Transform? LeftArm { get; set; }

    public Transform? RightArm { get; set; }

    /// <summary>The part that hops and sways (the body); the object itself if not set.</summary>
    public Transform? Body { get; set; }

    protected override void Start()
    {
        _animator = Animator ?? GetComponent<Animator>();
        Body ??= Transform;
        _basePosition = Body.LocalPosition;
        _baseRotation = Body.LocalRotation;
        _time = Transform.Position.X * 0.7f;
    }

    protected override void Update()
    {
        var body = Body!;
        if (_animator is null || !_animator.GetBool(DancingParameter))
        {
            body.LocalPosition = _basePosition;
            body.LocalRotation = _baseRotation;
            SetArm(LeftArm, 0f);
            SetArm(RightArm, 0f);
            return;
        }
        _time += Time.DeltaTime;
        var beat = _time * MathF.PI * 2.2f;
        body.LocalPosition = _basePosition + new Vector3(0, MathF.Abs(MathF.Sin(beat)) * 0.35f, 0);
        body.LocalRotation = _baseRotation * Quaternion.CreateFromYawPitchRoll(MathF.Sin(beat * 0.5f) * 0.5f, 0f, MathF.Sin(beat) * 0.15f);
        SetArm(LeftArm, 140f + MathF.Sin(beat) * 30f);
        SetArm(RightArm, -140f + MathF.Sin(beat + MathF.PI) * 30f);
    }

    private static void SetArm(Transform? arm, float degrees)
    {
        if (arm is null) return;
        arm.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, degrees * (MathF.PI / 180f));
    }
}
