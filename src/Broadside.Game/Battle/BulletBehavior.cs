using System.Numerics;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;
using Broadside.Game.Core;

namespace Broadside.Game.Battle;

/// <summary>
/// A cannonball: flies from where the pool placed it to where its target stood when it fired, in a high arc,
/// and deals its damage on arrival. The flight takes distance ÷ <see cref="speed"/> seconds: x and z ease out
/// towards the target, y climbs to height 10 in the first quarter and drops onto the target's height in the rest.
/// </summary>
public class BulletBehavior : Component
{
    /// <summary>Apex of every flight, an absolute world height.</summary>
    public const float ApexHeight = 10f;

    /// <summary>World units per second, used to derive the flight time; greater than 0.</summary>
    public float speed = 40f;

    /// <summary>The visible ball: shown while flying, hidden on arrival.</summary>
    public GameObject? bulletModel;

    /// <summary>Played on every arrival.</summary>
    public GameObject? shipHitParticle;

    /// <summary>Played on arrival when the target no longer exists.</summary>
    public GameObject? waterHitParticle;

    /// <summary>World position of the target at the moment of firing.</summary>
    public Vector3 targetPos;

    public float distanceToTarget;

    /// <summary>Seconds of the last flight.</summary>
    public float flyTime;

    // A ball handed out again while still flying runs both flights, each with its own target and damage.
    private readonly Stack<Flight> _spareFlights = new();
    private readonly Action _onRiseCompleted;

    public BulletBehavior()
    {
        _onRiseCompleted = OnRiseCompleted;
        // The flight of the first shot is made with the ball, while the level loads.
        _spareFlights.Push(new Flight(this));
    }

    /// <summary>Starts the flight towards <paramref name="ship"/>; it is not followed after this point.</summary>
    public void Fire(ShipController ship, int attackPower)
    {
        bulletModel?.SetActive(true);
        targetPos = ship.Transform.Position;
        distanceToTarget = Vector3.Distance(Transform.Position, targetPos);
        flyTime = distanceToTarget / speed;

        var flight = _spareFlights.Count > 0 ? _spareFlights.Pop() : new Flight(this);
        flight.Target = ship;
        flight.AttackPower = attackPower;

        Transform.TweenMoveX(targetPos.X, flyTime).SetEase(Ease.OutQuad);
        Transform.TweenMoveZ(targetPos.Z, flyTime).SetEase(Ease.OutQuad).OnComplete(flight.OnArrived);
        Transform.TweenMoveY(ApexHeight, flyTime * 0.25f).SetEase(Ease.OutQuad).OnComplete(_onRiseCompleted);
    }

    public float GetFlyTime() => flyTime;

    private void OnRiseCompleted() => Transform.TweenMoveY(targetPos.Y, flyTime * 0.25f * 3f).SetEase(Ease.InQuad);

    private void OnShipHit(ShipController ship, int attackPower)
    {
        // A target whose object is gone (its level was unloaded) is water.
        if (ship == null) GameEffects.Play(waterHitParticle);
        else ship.TakeDamage(attackPower);
        GameEffects.Play(shipHitParticle);
    }

    private void OnWaterHit() => GameEffects.Play(waterHitParticle);

    private sealed class Flight
    {
        private readonly BulletBehavior _owner;

        public Flight(BulletBehavior owner)
        {
            _owner = owner;
            OnArrived = Arrive;
        }

        public ShipController? Target;
        public int AttackPower;

        public Action OnArrived { get; }

        private void Arrive()
        {
            var target = Target!;
            var power = AttackPower;
            Target = null;
            _owner._spareFlights.Push(this);
            _owner.bulletModel?.SetActive(false);
            _owner.OnShipHit(target, power);
        }
    }
}
