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

    protected override void Awake()
    {
        base.Awake();
        InLevelManager.ParkourStarted += StopIdleWaterRipple;
        FightController.BattleStarted += PlayIdleWaterRipple;
        UpgradeController.Upgraded += PlayUpgradeParticle;
    }

    protected override void OnDisable()
    {
        InLevelManager.ParkourStarted -= StopIdleWaterRipple;
        FightController.BattleStarted -= PlayIdleWaterRipple;
        UpgradeController.Upgraded -= PlayUpgradeParticle;
        base.OnDisable();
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

    public void PlayUpgradeParticle() => GameEffects.Play(upgradeParticle);

    public void PlayIdleWaterRipple() => GameEffects.Play(idleWaterRipple);

    public void StopIdleWaterRipple() => GameEffects.Stop(idleWaterRipple);
}
