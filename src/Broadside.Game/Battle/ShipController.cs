using System.Numerics;
using Broadside.Engine.Input;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;
using Broadside.Game.Core;

namespace Broadside.Game.Battle;

/// <summary>
/// A ship of either side in the naval battle: takes its stats from its <see cref="Ship"/> asset, fires on the
/// nearest ship of the other side once per cooldown when the fight controller asks it to, takes damage, dies once
/// and sinks, and shows its health bar from the battle's start to its end.
/// </summary>
public class ShipController : Component
{
    static ShipController() => GameStatics.Register(static () => ShipDied = null);

    /// <summary>Raised by every ship, of either side, at the start of its death, before the side's own event.</summary>
    public static event Action? ShipDied;

    protected Ship ship = new();

    /// <summary>Current health, 0 to the asset's health.</summary>
    public int health;

    public int attackPower;

    public float attackCooldown;

    /// <summary>Copy of the asset's cannonball template; nothing reads it.</summary>
    public Template? bulletObject;

    /// <summary>Seconds the sinking takes, in real time.</summary>
    protected float sinkDuration = 2f;

    /// <summary>An attack routine runs: from the shot until the cooldown has passed.</summary>
    public bool isAttacking;

    /// <summary>Set at the end of the ship's first death; a ship is never revived.</summary>
    public bool isDead;

    public ObjectPool? objectPool;

    /// <summary>The one-second hold before the first shot has completed at least once.</summary>
    protected bool isRotationAnimCompleted;

    public HealthBarView? healthBar;

    /// <summary>Played when the ship dies.</summary>
    public GameObject? deathExplosion;

    /// <summary>Water ripple around a friendly boat at rest.</summary>
    protected GameObject? idleWaterRipple;

    private static readonly Dictionary<float, WaitForSeconds> CooldownWaits = [];

    private readonly Action _onHoldCompleted;
    private readonly Action _activateHealthBarView;
    private readonly Action<bool> _disableHealthBarView;
    // The attack: the shot at once, then the cooldown in scaled time; one instance reused for every shot.
    private readonly WaitRoutine _attackRoutine;
    private List<ShipController>? _attackTargets;

    public ShipController()
    {
        _onHoldCompleted = OnHoldCompleted;
        _activateHealthBarView = ActivateHealthBarView;
        _disableHealthBarView = DisableHealthBarView;
        _attackRoutine = new WaitRoutine(Shoot, EndAttack);
    }

    /// <summary>The asset in use. Scene builders set it on the object before it wakes.</summary>
    internal Ship Asset
    {
        get => ship;
        set => ship = value;
    }

    internal GameObject? IdleWaterRipple
    {
        get => idleWaterRipple;
        set => idleWaterRipple = value;
    }

    internal float SinkDuration
    {
        get => sinkDuration;
        set => sinkDuration = value;
    }

    internal bool IsRotationAnimCompleted => isRotationAnimCompleted;

    // Heard from waking to destruction, so a pooled boat keeps hearing them when it is rented again; an inactive
    // ship ignores them.
    protected override void Awake()
    {
        FightController.BattleStarted += _activateHealthBarView;
        FightController.BattleFinished += _disableHealthBarView;
        SetShipStats();
    }

    protected override void OnDestroy()
    {
        FightController.BattleStarted -= _activateHealthBarView;
        FightController.BattleFinished -= _disableHealthBarView;
    }

    protected override void Start() => objectPool = ObjectPool.instance;

    protected override void Update()
    {
        // Development shortcut.
        if (World.Input.GetKeyDown(Key.L)) AnimateToBattleRotation();
    }

    /// <summary>
    /// One step of the attack cycle, called by the fight controller every frame of the battle with the other
    /// side's list: holds the ship for a second before its first shot, then fires once per cooldown.
    /// </summary>
    public void StartAttack(List<ShipController> shipList)
    {
        if (!GameObject.ActiveInHierarchy || shipList.Count == 0 || isAttacking) return;
        AnimateToBattleRotation();
        if (!isRotationAnimCompleted) return;
        _attackTargets = shipList;
        RunCoroutine(_attackRoutine.Begin(CooldownWait(attackCooldown)));
    }

    /// <summary>The nearest ship of the list; of ships at equal distance the last one; none for an empty list.</summary>
    public ShipController? ChooseTarget(List<ShipController> shipList)
    {
        var best = float.MaxValue;
        ShipController? choice = null;
        for (var i = 0; i < shipList.Count; i++)
        {
            var candidate = shipList[i];
            var distance = GetDistanceToShip(candidate);
            if (distance <= best)
            {
                best = distance;
                choice = candidate;
            }
        }
        return choice;
    }

    /// <summary>Health drops by the amount, never below 0 and never above what it was; at 0 the ship dies.</summary>
    public void TakeDamage(int amount)
    {
        // In 64 bits, so an extreme amount cannot wrap around.
        health = (int)Math.Clamp((long)health - amount, 0L, health);
        if (health <= 0) Die();
    }

    /// <summary>The first call raises <see cref="ShipDied"/>, plays the explosion and sinks the ship; later calls do nothing.</summary>
    public virtual void Die()
    {
        if (isDead) return;
        ShipDied?.Invoke();
        GameEffects.Play(deathExplosion);
        PlaySinkAnim();
        isDead = true;
    }

    /// <summary>Sinks the ship 6 units straight down over <see cref="sinkDuration"/> seconds of real time.</summary>
    public virtual void PlaySinkAnim() => StartSinkTween();

    public int GetHealth() => health;

    public Ship GetShip() => ship;

    /// <summary>Holds the ship where it is for one second (a tween to its own position); its end allows the first shot.</summary>
    protected virtual void AnimateToBattleRotation() =>
        Transform.TweenMove(Transform.Position, 1f).OnComplete(_onHoldCompleted);

    protected Tween StartSinkTween() =>
        Transform.TweenMove(Transform.Position + new Vector3(0f, -6f, 0f), sinkDuration).SetUnscaled();

    protected void SetShipStats()
    {
        health = ship.health;
        attackPower = ship.attackPower;
        attackCooldown = ship.attackCooldown;
        bulletObject = ship.bullet;
        // Made with the stats rather than at the first shot.
        CooldownWait(attackCooldown);
    }

    // One wait per cooldown, shared by every ship of every world: a wait is never changed once made.
    private static WaitForSeconds CooldownWait(float seconds)
    {
        lock (CooldownWaits)
        {
            if (!CooldownWaits.TryGetValue(seconds, out var wait)) CooldownWaits.Add(seconds, wait = new WaitForSeconds(seconds));
            return wait;
        }
    }

    private void OnHoldCompleted() => isRotationAnimCompleted = true;

    private void Shoot()
    {
        isAttacking = true;
        var target = ChooseTarget(_attackTargets!);
        if (target is not null) FireBullet(target, attackPower);
    }

    private void EndAttack()
    {
        isAttacking = false;
        _attackTargets = null;
    }

    /// <summary>
    /// Back to the state of a ship that was just made, for a pooled copy put away: alive, not attacking, held
    /// before its first shot again, full health, its health bar hidden; its cannonball pool is looked up again
    /// when it next fires, in the level it is rented into.
    /// </summary>
    protected virtual void ResetForReuse()
    {
        isDead = false;
        isAttacking = false;
        isRotationAnimCompleted = false;
        objectPool = null;
        SetShipStats();
        if (healthBar != null) healthBar.DisableHealthBar();
    }

    private void FireBullet(ShipController shipController, int attackPower)
    {
        objectPool ??= ObjectPool.instance;
        if (objectPool is null) return;
        var ball = objectPool.SpawnFromPool(ship.weaponName, Transform.Position, Quaternion.Identity);
        if (ball != null && ball.GetComponent<BulletBehavior>() is { } bullet) bullet.Fire(shipController, attackPower);
    }

    private void HandleDeath()
    {
        if (health <= 0) Die();
    }

    private void ActivateHealthBarView()
    {
        if (GameObject.ActiveInHierarchy && healthBar != null) healthBar.ActivateHealthBar(this);
    }

    private void DisableHealthBarView(bool isBattleWon)
    {
        if (GameObject.ActiveInHierarchy && healthBar != null) healthBar.DisableHealthBar();
    }

    private float GetDistanceToShip(ShipController other) => Vector3.Distance(other.Transform.Position, Transform.Position);
}
