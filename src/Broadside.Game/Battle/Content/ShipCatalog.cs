/*
 * Turns the ship file into checked assets and into builders that assemble ships and cannonballs
 * from them. Load reads the text, Parse deserializes it and Check validates it before the
 * constructor runs, which is why later code can use the nullable fields without testing them.
 * RegisterWith puts the catalog and the ship templates into a world's resources, and Of does all
 * of this on first use; the cannonball pools are separate and exist only once CreatePool is
 * called. The builders share Part and HealthBar, which read Dress while they run, so a host must
 * set it before objects are built.
 */
using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Json;
using Broadside.Engine.Physics;
using Broadside.Engine.Scene;
using Broadside.Game.Art;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Battle.Content;

/// <summary>
/// The ships of content/ships.json as assets and templates: the player's boat ("FriendlyBoat") with one asset
/// and one model per rank, one template per enemy type ("Enemy_" + type), one cannonball template per pool, and
/// the scene's <see cref="ObjectPool"/>. Models and effects are named parts with the game's art (meshes,
/// particle effects); <see cref="Dress"/> lets a host add to them.
/// </summary>
public sealed class ShipCatalog
{
    public const string FileName = "ships.json";
    /// <summary>
    /// Check accepts this number alone; a file with a lower or higher format is refused.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>The resource path the catalog itself is registered under.</summary>
    public const string ResourcePath = "Ships";

    public const string FriendlyBoatResource = "FriendlyBoat";
    public const string EnemyResourcePrefix = "Enemy_";
    public const string ShipTag = "Ship";

    /// <summary>
    /// The name shown in error messages; it stays the same whichever content root the file was read
    /// from.
    /// </summary>
    private const string Display = "content/" + FileName;

    /// <summary>
    /// Case-sensitive, as is the duplicate test in Check, so "Sloop" and "sloop" would be two
    /// types.
    /// </summary>
    private readonly Dictionary<string, Ship> _enemies = new(StringComparer.Ordinal);

    /// <summary>
    /// Private because it relies on Check having passed: Parse is the way in, and the
    /// null-forgiving marks below rest on it.
    /// </summary>
    private ShipCatalog(ShipsFile file)
    {
        File = file;
        var ranks = file.FriendlyBoat!.Ranks!;
        for (var i = 0; i < ranks.Count; i++) BoatRanks.Add(ToShip(ranks[i], i + 1));
        // Enemies have no ranks in the file, so each asset gets rank 1. Types are unique by now,
        // so no entry overwrites another.
        foreach (var enemy in file.Enemies!) _enemies[enemy.Type!] = ToShip(enemy, 1);
    }

    public ShipsFile File { get; }

    /// <summary>The boat's assets, rank r at index r − 1.</summary>
    public List<Ship> BoatRanks { get; } = [];

    public IReadOnlyDictionary<string, Ship> Enemies => _enemies;

    /// <summary>Called for every model, effect and health bar object the templates make, with its name ("Raft", "DeathExplosion").</summary>
    public Action<GameObject, string>? Dress { get; set; }

    /// <summary>The catalog registered in <paramref name="world"/>, or else the content folder's, registered now.</summary>
    public static ShipCatalog Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // A second call for the same world ends here and returns the same catalog, with any Dress
        // set on it. If loading fails below, the exception leaves before anything is registered.
        if (world.Resources.Load<ShipCatalog>(ResourcePath) is { } known) return known;
        var catalog = Load(GameContent.Locate());
        catalog.RegisterWith(world);
        return catalog;
    }

    /// <exception cref="ContentException">The file is missing or breaks its format.</exception>
    public static ShipCatalog Load(string contentRoot)
    {
        string text;
        try
        {
            // Written out in full because the File property hides System.IO.File inside this
            // class.
            text = System.IO.File.ReadAllText(Path.Combine(contentRoot, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder arrives here too, as both exceptions derive from
            // IOException. Callers then have one exception type to handle for unreadable and
            // malformed content.
            throw new ContentException(Display, null, "the file cannot be read: " + e.Message);
        }
        return Parse(text);
    }

    /// <exception cref="ContentException">The text breaks the format.</exception>
    public static ShipCatalog Parse(string text)
    {
        ShipsFile? file;
        try
        {
            file = JsonRecordSerializer.FromJson<ShipsFile?>(text);
        }
        catch (JsonFormatException e)
        {
            throw new ContentException(Display, e.Path, e.Message);
        }
        // The JSON text "null" is well formed and gets past the parser, so it is caught here.
        if (file is null) throw new ContentException(Display, null, "expected an object, found null");
        Check(file);
        return new ShipCatalog(file);
    }

    /// <summary>Registers the catalog and its templates as resources of <paramref name="world"/>.</summary>
    public void RegisterWith(World world)
    {
        world.Resources.Register(ResourcePath, this);
        world.Resources.Register(new Template(FriendlyBoatResource, BuildFriendlyBoat));
        foreach (var type in _enemies.Keys)
        {
            var name = type;
            // Each lambda keeps its own type name, so "Enemy_Sloop" builds a Sloop, in the world
            // handed to the template.
            world.Resources.Register(new Template(EnemyResourcePrefix + name, w => BuildEnemy(w, name)));
        }
    }

    /// <summary>A new object carrying the <see cref="ObjectPool"/> with one pool per weapon name.</summary>
    public GameObject CreatePool(World world, Transform? parent = null)
    {
        var go = new GameObject(world, "ObjectPool");
        // Switched off until the list of pools is complete, so the ObjectPool is not active with
        // only some of them.
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        var pool = go.AddComponent<ObjectPool>();
        foreach (var data in File.Pools!)
        {
            var poolData = data;
            // The tag is the weapon name ships refer to, and CheckStats makes sure each ship's
            // weapon has a pool. The ball template is held by the pool alone and not registered as
            // a resource.
            pool.pools.Add(new ObjectPool.Pool
            {
                tag = poolData.Tag!,
                prefab = new Template(poolData.Tag!, w => BuildBall(w, poolData)),
                size = poolData.Size,
            });
        }
        go.SetActive(true);
        return go;
    }

    private GameObject BuildFriendlyBoat(World world)
    {
        var go = new GameObject(world, FriendlyBoatResource) { Tag = ShipTag };
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 3f);
        // Raised by half its height of 2, so the box reaches from the boat's origin up to y = 2.
        box.Center = new Vector3(0f, 1f, 0f);
        var boat = go.AddComponent<FriendlyShipController>();
        var ranks = File.FriendlyBoat!.Ranks!;
        for (var i = 0; i < ranks.Count; i++)
        {
            // The ships and shipObjects lists must stay in step: index i holds the asset and the
            // model of rank i + 1.
            boat.ships.Add(BoatRanks[i]);
            var rank = i + 1;
            // All the rank models are built up front and only the first is shown. A rank without a
            // model name gets one from its number, such as "Rank3" at index 2.
            var model = Part(world, go, ranks[i].Model ?? "Rank" + rank, active: i == 0, art: part => ShipArt.BoatRank(part, rank));
            boat.shipObjects.Add(model);
        }
        boat.Asset = BoatRanks[0];
        boat.healthBar = HealthBar(world, go, friendly: true);
        boat.deathExplosion = Part(world, go, "DeathExplosion", active: false);
        boat.evolutionParticle = Part(world, go, "EvolutionParticle", active: false);
        boat.upgradeParticle = Part(world, go, "UpgradeParticle", active: false);
        // Active from the start, unlike the other effects, because ShipArt.Effect sets it to play
        // on awake.
        boat.IdleWaterRipple = Part(world, go, "IdleWaterRipple", active: true);
        return go;
    }

    private GameObject BuildEnemy(World world, string type)
    {
        var go = new GameObject(world, EnemyResourcePrefix + type) { Tag = ShipTag };
        var ship = go.AddComponent<EnemyShipController>();
        // A type that ShipArt.Enemy does not list still gets a ship, the one of its default case,
        // so a new type in the file needs no code to be visible.
        Part(world, go, type, active: true, art: part => ShipArt.Enemy(part, type));
        ship.Asset = _enemies[type];
        ship.healthBar = HealthBar(world, go, friendly: false);
        ship.deathExplosion = Part(world, go, "DeathExplosion", active: false);
        return go;
    }

    private GameObject BuildBall(World world, PoolData data)
    {
        var go = new GameObject(world, data.Tag!);
        var ball = go.AddComponent<BulletBehavior>();
        ball.speed = data.Speed;
        ball.bulletModel = Part(world, go, "CannonBall", active: false, art: ShipArt.CannonBall);
        // Radius 0.3 gives a scale of 0.6. The art's child below it has its own scale of 2 / 0.56,
        // about 3.57, so the mesh is drawn at about 2.14 times its size; set the scale here and
        // leave the child's alone.
        ball.bulletModel.Transform.LocalScale = new Vector3(data.Radius * 2f);
        ball.shipHitParticle = Part(world, go, "ShipHit", active: false);
        ball.waterHitParticle = Part(world, go, "WaterHit", active: false);
        return go;
    }

    private HealthBarView HealthBar(World world, GameObject ship, bool friendly)
    {
        // Dressing is held back here and done at the end of the method, so that the host receives
        // a bar with its container and fill in place.
        var bar = Part(world, ship, "HealthBar", active: true, dress: false);
        var view = bar.AddComponent<HealthBarView>();
        var container = new GameObject(world, "Container");
        container.Transform.SetParent(bar.Transform, worldPositionStays: false);
        // The fill's image holds the amount the ship's health sets; the art's bars show it.
        var fill = new GameObject(world, "Fill");
        fill.Transform.SetParent(container.Transform, worldPositionStays: false);
        var indicator = fill.AddComponent<Image>();
        indicator.Color = new Color(0.2f, 0.85f, 0.3f, 1f);
        indicator.RectTransform.SizeDelta = new Vector2(2f, 0.3f);
        ShipArt.HealthBar(container, indicator, friendly);
        view.healthBarContainer = container;
        view.healthBarIndicator = indicator;
        Dress?.Invoke(bar, "HealthBar");
        return view;
    }

    // Models get their look from the given art; effects are known by name.
    private GameObject Part(World world, GameObject parent, string name, bool active, bool dress = true, Action<GameObject>? art = null)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Given art wins over the lookup by name. Effect's result is ignored: a name it does not
        // know leaves the part empty for Dress to fill.
        if (art is not null) art(go);
        else if (dress) ShipArt.Effect(go, name);
        if (dress) Dress?.Invoke(go, name);
        // Comes last, so art and host have finished with the part before it is hidden.
        go.SetActive(active);
        return go;
    }

    private static Ship ToShip(ShipStatsData data, int rank) => new(rank)
    {
        health = data.Health,
        attackPower = data.AttackPower,
        attackCooldown = data.AttackCooldown,
        weaponName = data.WeaponName!,
        healtBarPos = data.HealtBarPos.ToVector3(),
    };

    /// <summary>
    /// Stops at the first problem and names its field, for example "pools[0].tag". Pools are
    /// checked before the ships because the tags collected there decide which weapon names are
    /// valid.
    /// </summary>
    private static void Check(ShipsFile file)
    {
        // Always throws, but the compiler does not infer that, hence the null-forgiving marks
        // after the null checks.
        static void Fail(string field, string reason) => throw new ContentException(Display, field, reason);

        if (file.Format != FormatVersion) Fail("format", $"expected format {FormatVersion}, found {file.Format}");
        var pools = file.Pools;
        if (pools is null || pools.Count == 0) Fail("pools", "at least one cannonball pool is needed");
        var tags = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < pools!.Count; i++)
        {
            var at = $"pools[{i}]";
            if (string.IsNullOrWhiteSpace(pools[i].Tag)) Fail(at + ".tag", "missing");
            if (!tags.Add(pools[i].Tag!)) Fail(at + ".tag", $"the tag \"{pools[i].Tag}\" is used twice");
            // Written as a negated comparison so that NaN fails as well: NaN > 0 is false. The
            // speed divides the distance in BulletBehavior.Fire, so 0 must not get through.
            if (!(pools[i].Speed > 0f && float.IsFinite(pools[i].Speed))) Fail(at + ".speed", "must be greater than 0");
            if (pools[i].Size < 1) Fail(at + ".size", "a pool needs at least one ball");
        }

        var ranks = file.FriendlyBoat?.Ranks;
        if (ranks is null || ranks.Count != 7) Fail("friendlyBoat.ranks", "the boat needs exactly seven ranks");
        for (var i = 0; i < ranks!.Count; i++) CheckStats(ranks[i], $"friendlyBoat.ranks[{i}]", tags);

        var enemies = file.Enemies;
        if (enemies is null || enemies.Count == 0) Fail("enemies", "at least one enemy type is needed");
        var types = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < enemies!.Count; i++)
        {
            var at = $"enemies[{i}]";
            if (string.IsNullOrWhiteSpace(enemies[i].Type)) Fail(at + ".type", "missing");
            if (!types.Add(enemies[i].Type!)) Fail(at + ".type", $"the type \"{enemies[i].Type}\" is defined twice");
            CheckStats(enemies[i], at, tags);
        }
    }

    private static void CheckStats(ShipStatsData stats, string at, HashSet<string> tags)
    {
        if (stats.Health < 1) throw new ContentException(Display, at + ".health", "must be at least 1");
        // 0 is allowed here, while health has to be at least 1.
        if (stats.AttackPower < 0) throw new ContentException(Display, at + ".attackPower", "must not be negative");
        if (!(stats.AttackCooldown > 0f && float.IsFinite(stats.AttackCooldown))) throw new ContentException(Display, at + ".attackCooldown", "must be a number of seconds greater than 0");
        if (stats.WeaponName is null || !tags.Contains(stats.WeaponName)) throw new ContentException(Display, at + ".weaponName", "must name one of the pools");
        // The pattern rejects null as well as a wrong length, so ToShip converts exactly three
        // numbers.
        if (stats.HealtBarPos is not { Length: 3 }) throw new ContentException(Display, at + ".healtBarPos", "expected [x, y, z]");
    }
}
