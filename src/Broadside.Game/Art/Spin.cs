using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Game.Art;

/// <summary>Turns its object about the world's vertical axis and bobs it up and down: a pickup waiting to be taken.</summary>
public sealed class Spin : Component
{
    private Vector3 _basePosition;

    public float DegreesPerSecond { get; set; } = 120f;

    public float Bob { get; set; } = 0.2f;

    protected override void Start() => _basePosition = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0), Engine.Scene.Space.World);
        Transform.LocalPosition = _basePosition + new Vector3(0, MathF.Sin(Time.Time * 2.5f + _basePosition.Z) * Bob, 0);
    }
}
