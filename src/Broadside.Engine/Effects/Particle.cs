using System.Numerics;

namespace Broadside.Engine.Effects;

/// <summary>One live particle of a <see cref="ParticleEffect"/>: where it is, how it moves, how old it is.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>A per-particle random number from 0 to 1 (size and spin variation for drawing).</summary>
    public float Seed;

    /// <summary>Age as a fraction of the lifetime, 0 to 1.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Min(Age / Lifetime, 1f) : 1f;
}
