using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;

namespace Broadside.Game.Tests.Battle;

/// <summary>
/// A headless host on a fresh process state with the pieces of a battle made by hand: ship assets, ships of
/// both sides, a cannonball pool. The step is 1/64 s, so quarter seconds fall on frame boundaries.
/// </summary>
internal sealed class BattleScene : IDisposable
{
    public const string Weapon = "Ball";
    public const double Step = 1.0 / 64.0;

    public BattleScene(double step = Step)
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(step);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public static Ship Asset(int health = 100, int attackPower = 10, float attackCooldown = 1f, string weapon = Weapon) =>
        new() { health = health, attackPower = attackPower, attackCooldown = attackCooldown, weaponName = weapon, healtBarPos = new Vector3(0f, 3f, 0f) };

    /// <summary>A ball template flying at <paramref name="speed"/> units per second, with a model child.</summary>
    public static Template Ball(float speed = 40f) => new("Ball", world =>
    {
        var go = new GameObject(world, "Ball");
        var model = new GameObject(world, "Model");
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        var bullet = go.AddComponent<BulletBehavior>();
        bullet.speed = speed;
        bullet.bulletModel = model;
        return go;
    });

    public ObjectPool Pool(int size = 8, float speed = 40f, string tag = Weapon)
    {
        var go = Inactive("ObjectPool");
        var pool = go.AddComponent<ObjectPool>();
        pool.pools.Add(new ObjectPool.Pool { tag = tag, prefab = Ball(speed), size = size });
        go.SetActive(true);
        return pool;
    }

    public EnemyShipController Enemy(Vector3 position, Ship? asset = null, Transform? parent = null) =>
        Place<EnemyShipController>("Enemy", position, asset ?? Asset(), parent);

    public FriendlyShipController Friendly(Vector3 position, Ship? asset = null) =>
        Place<FriendlyShipController>("Boat", position, asset ?? Asset(), null);

    /// <summary>A boat with one asset and one model per given health, rank r at index r − 1, evolved to rank 1 once.</summary>
    public FriendlyShipController RankedBoat(params int[] healthPerRank)
    {
        var go = Inactive("Boat");
        var boat = go.AddComponent<FriendlyShipController>();
        for (var i = 0; i < healthPerRank.Length; i++)
        {
            boat.ships.Add(Asset(health: healthPerRank[i], attackPower: 10 * (i + 1)));
            var model = new GameObject(World, "Rank" + (i + 1));
            model.Transform.SetParent(go.Transform, worldPositionStays: false);
            model.SetActive(i == 0);
            boat.shipObjects.Add(model);
        }
        boat.Asset = boat.ships[0];
        go.SetActive(true);
        return boat;
    }

    /// <summary>An effect object under <paramref name="owner"/> that counts how often it was played (switched on).</summary>
    public EffectProbe Effect(GameObject owner, string name = "Effect")
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(owner.Transform, worldPositionStays: false);
        go.SetActive(false);
        return go.AddComponent<EffectProbe>();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
    }

    public sealed class EffectProbe : Component
    {
        public int Plays { get; private set; }

        protected override void OnEnable() => Plays++;
    }

    private T Place<T>(string name, Vector3 position, Ship asset, Transform? parent) where T : ShipController, new()
    {
        var go = Inactive(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = position;
        var ship = go.AddComponent<T>();
        ship.Asset = asset;
        go.SetActive(true);
        return ship;
    }

    private GameObject Inactive(string name)
    {
        var go = new GameObject(World, name);
        go.SetActive(false);
        return go;
    }
}
