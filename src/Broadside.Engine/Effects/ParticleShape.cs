namespace Broadside.Engine.Effects;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, in every direction.</summary>
    Sphere,

    /// <summary>From the centre, in every upward direction.</summary>
    Hemisphere,

    /// <summary>From the centre, within <see cref="ParticleEffect.ConeAngle"/> of straight up.</summary>
    Cone,

    /// <summary>From a horizontal circle of <see cref="ParticleEffect.Radius"/>, outward along the water.</summary>
    Ring,
}
