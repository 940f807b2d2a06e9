using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Game.Battle;

/// <summary>Turns its object about the world z axis: <see cref="speed"/> 1 is a quarter turn per second of game time.</summary>
public sealed class Rotator : Component
{
    public float speed;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, speed * 90f * Time.DeltaTime), Space.World);
}
