using Broadside.Engine.Effects;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Ui;

namespace Broadside.Game.Battle;

/// <summary>
/// The player's boat: sails in the formation during the runner stage and fights in the battle. It carries one
/// asset and one model per rank and switches between them when the crew's rank changes.
/// </summary>
public class FriendlyShipController : ShipController
{
    static FriendlyShipController() => GameStatics.Register(static () => FriendlyShipDied = null);

    /// <summary>Raised after <see cref="ShipController.ShipDied"/> at the boat's first death, with the boat.</summary>
    public static event Action<FriendlyShipController>? FriendlyShipDied;

    /// <summary>One asset per rank: rank r at index r − 1.</summary>
    public List<Ship> ships = [];

    /// <summary>One model per rank: rank r at index r − 1; exactly one is shown.</summary>
    public List<GameObject> shipObjects = [];

    /// <summary>The rank in use, counted from 1.</summary>
    public int currentRank = 1;

    /// <summary>Played when the boat changes rank.</summary>
    public GameObject? evolutionParticle;

    /// <summary>Played when the player buys any upgrade.</summary>
    public GameObject? upgradeParticle;

    /// <summary>No rank change has happened yet.</summary>
    public bool isFirst = true;

    private readonly Action _stopIdleWaterRipple;
    private readonly Action _playIdleWaterRipple;
    private readonly Action _playUpgradeParticle;
    private readonly Action _onSunk;

    public FriendlyShipController()
    {
        _stopIdleWaterRipple = StopIdleWaterRipple;
        _playIdleWaterRipple = PlayIdleWaterRipple;
        _playUpgradeParticle = PlayUpgradeParticle;
        _onSunk = OnSunk;
    }

    // Heard from waking to destruction, so a pooled boat keeps hearing them when it is rented again; the handlers
    // ignore them while the boat is inactive.
    protected override void Awake()
    {
        base.Awake();
        InLevelManager.ParkourStarted += _stopIdleWaterRipple;
        FightController.BattleStarted += _playIdleWaterRipple;
        UpgradeController.Upgraded += _playUpgradeParticle;
    }

    protected override void OnDestroy()
    {
        InLevelManager.ParkourStarted -= _stopIdleWaterRipple;
        FightController.BattleStarted -= _playIdleWaterRipple;
        UpgradeController.Upgraded -= _playUpgradeParticle;
        base.OnDestroy();
    }

    /// <summary>
    /// Switches to the model and the asset of <paramref name="rank"/> with the full health of that asset. The
    /// first call (right after the boat is made) plays nothing; every later one plays the evolution effect.
    /// A rank the boat has no model or asset for is ignored.
    /// </summary>
    public void Evolve(int rank)
    {
        if (rank < 1 || rank > ships.Count || rank > shipObjects.Count) return;
        if (currentRank >= 1 && currentRank <= shipObjects.Count) shipObjects[currentRank - 1].SetActive(false);
        currentRank = rank;
        shipObjects[rank - 1].SetActive(true);
        ship = ships[currentRank - 1];
        SetShipStats();
        if (isFirst)
        {
            isFirst = false;
            return;
        }
        GameEffects.Play(evolutionParticle);
    }

    public override void Die()
    {
        var wasDead = isDead;
        base.Die();
        if (wasDead) return;
        World.Log.Info("ship died");
        FriendlyShipDied?.Invoke(this);
    }

    /// <summary>Sinks as every ship does; a pooled boat goes back to its pool once it is under.</summary>
    public override void PlaySinkAnim() => StartSinkTween().OnComplete(_onSunk);

    public void PlayUpgradeParticle()
    {
        if (GameObject.ActiveInHierarchy) GameEffects.Play(upgradeParticle);
    }

    public void PlayIdleWaterRipple()
    {
        if (GameObject.ActiveInHierarchy) GameEffects.Play(idleWaterRipple);
    }

    public void StopIdleWaterRipple()
    {
        if (GameObject.ActiveInHierarchy) GameEffects.Stop(idleWaterRipple);
    }

    /// <summary>
    /// Puts a boat its pool made back, its effects stopped and its health bar hidden; it keeps its state (a sunk
    /// boat stays dead) until <see cref="PrepareForReuse"/>. False, with nothing changed, for a boat no pool made
    /// or one already put back.
    /// </summary>
    public bool ReturnToPool()
    {
        if (GetComponent<PooledObject>() is not { Pool: { } pool, IsFree: false }) return false;
        PutAway(deathExplosion);
        PutAway(evolutionParticle);
        PutAway(upgradeParticle);
        if (healthBar != null) healthBar.DisableHealthBar();
        return pool.Return(GameObject);
    }

    /// <summary>Makes a boat taken from its pool a new boat again: alive, rank 1 shown, full health, the ripple of a boat at rest playing.</summary>
    public void PrepareForReuse() => ResetForReuse();

    protected override void ResetForReuse()
    {
        base.ResetForReuse();
        if (currentRank != 1 && shipObjects.Count > 0)
        {
            if (currentRank >= 1 && currentRank <= shipObjects.Count) shipObjects[currentRank - 1].SetActive(false);
            shipObjects[0].SetActive(true);
        }
        currentRank = 1;
        if (ships.Count > 0) ship = ships[0];
        SetShipStats();
        isFirst = true;
        // A new boat's ripple plays from the moment it wakes.
        if (idleWaterRipple != null && idleWaterRipple.GetComponent<ParticleEffect>() is { } ripple)
        {
            ripple.Stop(clear: true);
            ripple.Play();
        }
    }

    // An effect of a new boat is inactive until it first plays.
    private static void PutAway(GameObject? effect)
    {
        if (effect == null) return;
        effect.GetComponent<ParticleEffect>()?.Stop(clear: true);
        effect.SetActive(false);
    }

    private void OnSunk()
    {
        // Sunk boats are out of play: a pooled one is free again for the next gate.
        ReturnToPool();
    }
}
