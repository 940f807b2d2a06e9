using System.Numerics;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Battle;

/// <summary>
/// Spins, bobs and pulses its object, each by its own switch under the master switch <see cref="isAnimated"/>,
/// and plays an effect when the object is switched off. The bob moves <see cref="floatSpeed"/> per frame and
/// turns back only when an "up" phase ends, so from rest it goes one phase out, then swings two phases each way.
/// </summary>
public sealed class CollectableAnimation : Component
{
    public bool isAnimated;
    public bool isRotating;
    public bool isFloating;
    public bool isScaling;

    /// <summary>Degrees per second at speed 1, per local axis.</summary>
    public Vector3 rotationAngle;

    public float rotationSpeed;

    /// <summary>Distance along the local z axis per frame; its sign is the current direction.</summary>
    public float floatSpeed;

    /// <summary>Seconds of one bobbing phase.</summary>
    public float floatRate;

    public Vector3 startScale;
    public Vector3 endScale;

    /// <summary>Fraction per second of the remaining way to the pulse's target.</summary>
    public float scaleSpeed;

    /// <summary>Seconds of one pulse phase.</summary>
    public float scaleRate;

    /// <summary>Played when the object is switched off.</summary>
    internal GameObject? explosionParticle;

    private bool goingUp = true;
    private float floatTimer;
    private bool scalingUp = true;
    private float scaleTimer;

    protected override void Update()
    {
        if (!isAnimated) return;
        var dt = Time.DeltaTime;
        if (isRotating) Transform.Rotate(rotationAngle * rotationSpeed * dt, Space.Self);
        if (isFloating) Float(dt);
        if (isScaling) Pulse(dt);
    }

    protected override void OnDisable() => GameEffects.Play(explosionParticle);

    private void Float(float dt)
    {
        floatTimer += dt;
        Transform.Translate(new Vector3(0f, 0f, floatSpeed), Space.Self);
        if (floatTimer < floatRate) return;
        if (goingUp)
        {
            goingUp = false;
            floatTimer = 0f;
            floatSpeed = -floatSpeed;
        }
        else
        {
            goingUp = true;
            floatTimer = 0f;
        }
    }

    private void Pulse(float dt)
    {
        scaleTimer += dt;
        var target = scalingUp ? endScale : startScale;
        var t = Math.Clamp(scaleSpeed * dt, 0f, 1f);
        var current = Transform.LocalScale;
        Transform.LocalScale = current + (target - current) * t;
        if (scaleTimer < scaleRate) return;
        scaleTimer = 0f;
        scalingUp = !scalingUp;
    }
}
