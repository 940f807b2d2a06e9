using Broadside.Game.Core;

namespace Broadside.Game.Battle;

/// <summary>A ship of the level's enemy fleet; the fleet's ships are the direct children of one parent object.</summary>
public class EnemyShipController : ShipController
{
    static EnemyShipController() => GameStatics.Register(static () =>
    {
        EnemyShipDied = null;
        EnemyShipSinked = null;
    });

    private readonly Action _onSunk;

    public EnemyShipController() => _onSunk = OnSunk;

    /// <summary>Raised after <see cref="ShipController.ShipDied"/> at the ship's first death.</summary>
    public static event Action<EnemyShipController>? EnemyShipDied;

    /// <summary>Raised when a sinking has ended; nothing in the game listens.</summary>
    public static event Action<EnemyShipController>? EnemyShipSinked;

    public override void Die()
    {
        var wasDead = isDead;
        base.Die();
        if (wasDead) return;
        EnemyShipDied?.Invoke(this);
    }

    public override void PlaySinkAnim() => StartSinkTween().OnComplete(_onSunk);

    private void OnSunk() => EnemyShipSinked?.Invoke(this);
}
