using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Game.Art;

/// <summary>The game's particle effects, each added to an object as a configured <see cref="ParticleEffect"/> (not playing).</summary>
public static class EffectPresets
{
    /// <summary>A one-shot fountain of gold from the opened chest.</summary>
    public static ParticleEffect GoldBlast(GameObject go) => Configure(go, e =>
    {
        e.MaxParticles = 80; e.Burst = 70; e.Duration = 0.1f; e.Shape = ParticleShape.Cone; e.ConeAngle = 35f;
        e.SpeedMin = 5f; e.SpeedMax = 9f; e.LifetimeMin = 1.2f; e.LifetimeMax = 1.8f; e.Gravity = new Vector3(0, -12f, 0);
        e.StartSize = 0.45f; e.EndSize = 0.3f; e.StartColor = Palette.Gold; e.EndColor = Palette.GoldDark.WithAlpha(0.8f);
    });

    /// <summary>A soft golden glow that lasts while the chest stands open.</summary>
    public static ParticleEffect Glow(GameObject go) => Configure(go, e =>
    {
        e.MaxParticles = 40; e.Looping = true; e.Rate = 14f; e.Shape = ParticleShape.Sphere; e.Radius = 0.8f;
        e.SpeedMin = 0.2f; e.SpeedMax = 0.6f; e.LifetimeMin = 1.2f; e.LifetimeMax = 2f; e.Additive = true;
        e.StartSize = 1.4f; e.EndSize = 2.2f; e.StartColor = new Color(1f, 0.85f, 0.3f, 0.5f); e.EndColor = new Color(1f, 0.7f, 0.2f, 0f);
    });

    /// <summary>A ship blowing up: fire, then smoke.</summary>
    public static ParticleEffect Explosion(GameObject go) => Configure(go, e =>
    {
        e.MaxParticles = 60; e.Burst = 50; e.Duration = 0.1f; e.Shape = ParticleShape.Sphere; e.Radius = 0.5f;
        e.SpeedMin = 2f; e.SpeedMax = 6f; e.Drag = 2.5f; e.LifetimeMin = 0.6f; e.LifetimeMax = 1.3f; e.Gravity = new Vector3(0, 2f, 0);
        e.StartSize = 1.6f; e.EndSize = 2.6f; e.StartColor = Colors.FromRgb(0xFFB23F); e.EndColor = new Color(0.25f, 0.25f, 0.28f, 0f);
    });

    /// <summary>White spray where a cannonball falls into the sea.</summary>
    public static ParticleEffect WaterSplash(GameObject go) => Configure(go, e =>
    {
        e.MaxParticles = 40; e.Burst = 32; e.Duration = 0.1f; e.Shape = ParticleShape.Cone; e.ConeAngle = 20f;
        e.SpeedMin = 3f; e.SpeedMax = 6f; e.LifetimeMin = 0.6f; e.LifetimeMax = 1f; e.Gravity = new Vector3(0, -14f, 0);
        e.StartSize = 0.5f; e.EndSize = 0.25f; e.StartColor = new Color(1f, 1f, 1f, 0.95f); e.EndColor = new Color(0.8f, 0.95f, 1f, 0f);
    });

    /// <summary>Splinters and sparks where a cannonball strikes a ship.</summary>
    public static ParticleEffect ShipHit(GameObject go) => Configure(go, e =>
    {
        e.MaxParticles = 30; e.Burst = 24; e.Duration = 0.1f; e.Shape = ParticleShape.Hemisphere;
        e.SpeedMin = 2f; e.SpeedMax = 5f; e.LifetimeMin = 0.4f; e.LifetimeMax = 0.8f; e.Gravity = new Vector3(0, -9f, 0);
        e.StartSize = 0.35f; e.EndSize = 0.15f; e.StartColor = Colors.FromRgb(0xFFD27A); e.EndColor = Palette.Wood.WithAlpha(0f);
    });

    /// <summary>Glitter when a coin is picked up.</summary>
    public static ParticleEffect CoinSparkle(GameObject go) => Configure(go, e =>
    {
        e.MaxParticles = 24; e.Burst = 18; e.Duration = 0.1f; e.Shape = ParticleShape.Sphere; e.Additive = true;
        e.SpeedMin = 1.5f; e.SpeedMax = 3f; e.Drag = 2f; e.LifetimeMin = 0.4f; e.LifetimeMax = 0.7f;
        e.StartSize = 0.5f; e.EndSize = 0.1f; e.StartColor = new Color(1f, 0.95f, 0.5f); e.EndColor = new Color(1f, 0.8f, 0.2f, 0f);
    });

    /// <summary>A rising column of light when a boat changes rank.</summary>
    public static ParticleEffect Evolution(GameObject go) => Configure(go, e =>
    {
        e.MaxParticles = 60; e.Burst = 20; e.Rate = 50f; e.Duration = 0.6f; e.Shape = ParticleShape.Ring; e.Radius = 1.6f;
        e.SpeedMin = 0.2f; e.SpeedMax = 0.5f; e.Gravity = new Vector3(0, 6f, 0); e.LifetimeMin = 0.6f; e.LifetimeMax = 1f; e.Additive = true;
        e.StartSize = 0.6f; e.EndSize = 0.2f; e.StartColor = new Color(0.55f, 0.9f, 1f); e.EndColor = new Color(1f, 1f, 1f, 0f);
    });

    /// <summary>Green sparkles rising from every boat when an upgrade is bought.</summary>
    public static ParticleEffect Upgrade(GameObject go) => Configure(go, e =>
    {
        e.MaxParticles = 40; e.Burst = 30; e.Duration = 0.1f; e.Shape = ParticleShape.Ring; e.Radius = 1.2f;
        e.SpeedMin = 0.5f; e.SpeedMax = 1f; e.Gravity = new Vector3(0, 4f, 0); e.LifetimeMin = 0.7f; e.LifetimeMax = 1.1f; e.Additive = true;
        e.StartSize = 0.45f; e.EndSize = 0.1f; e.StartColor = new Color(0.5f, 1f, 0.45f); e.EndColor = new Color(0.8f, 1f, 0.6f, 0f);
    });

    /// <summary>Rings of foam spreading around a boat at rest (loops).</summary>
    public static ParticleEffect WaterRipple(GameObject go, float radius = 1.4f) => Configure(go, e =>
    {
        e.MaxParticles = 48; e.Looping = true; e.Rate = 20f; e.Duration = 1f; e.Shape = ParticleShape.Ring; e.Radius = radius;
        e.SpeedMin = 0.6f; e.SpeedMax = 1.1f; e.Drag = 0.8f; e.LifetimeMin = 1.2f; e.LifetimeMax = 1.8f;
        e.StartSize = 0.55f; e.EndSize = 1.1f; e.StartColor = new Color(1f, 1f, 1f, 0.45f); e.EndColor = new Color(1f, 1f, 1f, 0f); e.Additive = true;
    });

    private static ParticleEffect Configure(GameObject go, Action<ParticleEffect> configure)
    {
        var effect = go.AddComponent<ParticleEffect>();
        configure(effect);
        return effect;
    }
}
