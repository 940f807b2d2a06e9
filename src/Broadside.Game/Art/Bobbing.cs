using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Game.Art;

/// <summary>Rocks its object gently on the swell: a small heave, roll and pitch around the place it was put, in scaled time.</summary>
public sealed class Bobbing : Component
{
    private Vector3 _basePosition;
    private Quaternion _baseRotation;
    private float _phase;

    public float Heave { get; set; } = 0.12f;

    /// <summary>Largest roll and pitch in degrees.</summary>
    public float Tilt { get; set; } = 3f;

    public float Speed { get; set; } = 1.3f;

    protected override void Start()
    {
        _basePosition = Transform.LocalPosition;
        _baseRotation = Transform.LocalRotation;
        _phase = (_basePosition.X * 0.37f + _basePosition.Z * 0.21f) % MathF.Tau;
    }

    protected override void Update()
    {
        var t = Time.Time * Speed + _phase;
        Transform.LocalPosition = _basePosition + new Vector3(0, MathF.Sin(t) * Heave, 0);
        var roll = MathF.Sin(t * 0.8f + 1.3f) * Tilt * (MathF.PI / 180f);
        var pitch = MathF.Sin(t * 0.6f) * Tilt * 0.5f * (MathF.PI / 180f);
        Transform.LocalRotation = _baseRotation * Quaternion.CreateFromYawPitchRoll(0f, pitch, roll);
    }
}
