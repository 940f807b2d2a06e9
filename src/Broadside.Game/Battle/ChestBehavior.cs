using System.Numerics;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;
using Broadside.Game.Core;

namespace Broadside.Game.Battle;

/// <summary>
/// The end scene's treasure chest: once the camera has reached the end view after a won battle, the lid opens
/// to −60° over 2 seconds and the gold burst and the glow start 0.1 seconds later. A level start shuts it at once.
/// The effects play and stop their particle effects (<see cref="GameEffects"/>).
/// </summary>
public sealed class ChestBehavior : Component
{
    public const float OpenSeconds = 2f;
    public const float ParticleDelay = 0.1f;

    private static readonly WaitForSeconds ParticleWait = new(ParticleDelay);

    /// <summary>The lid; rotated about its local x axis.</summary>
    public GameObject? lid;

    public GameObject? goldBlastParticle;

    /// <summary>Lasts while the chest stands open.</summary>
    public GameObject? glowParticle;

    private readonly Action<bool> _openLid;
    private readonly Action _closeLid;

    // The particles' delayed start, one per opening still waiting.
    private readonly WaitRoutinePool _bursts;

    public ChestBehavior()
    {
        _openLid = OpenLid;
        _closeLid = CloseLid;
        _bursts = new WaitRoutinePool(null, PlayBurst);
    }

    protected override void Awake()
    {
        CameraController.EndGameCameraPlaced += _openLid;
        LevelBehaviour.Started += _closeLid;
    }

    protected override void OnDisable()
    {
        CameraController.EndGameCameraPlaced -= _openLid;
        LevelBehaviour.Started -= _closeLid;
    }

    private void OpenLid(bool isBattleWon)
    {
        if (!isBattleWon) return;
        RunCoroutine(_bursts.Begin(ParticleWait));
        lid?.Transform.TweenLocalRotate(new Vector3(-60f, 0f, 0f), OpenSeconds, RotateMode.Shortest);
    }

    private void PlayBurst()
    {
        GameEffects.Play(goldBlastParticle);
        GameEffects.Play(glowParticle);
    }

    private void CloseLid()
    {
        lid?.Transform.TweenLocalRotate(Vector3.Zero, 0f, RotateMode.Shortest);
        GameEffects.Stop(glowParticle);
    }

    private void StopParticles() => GameEffects.Stop(glowParticle);
}
