using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Hosting;
using Broadside.Engine.Physics;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;
using Broadside.Game.Runner;
using Broadside.Game.Runner.Levels;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Runner;

/// <summary>
/// A runner stage built headless by the game's own part builders from a small level: one row of slots at
/// z = 0 (the first slot carries the crew), a battle line of 13 places, and whatever track objects a test adds.
/// The upgrade tables give the starting level and boat count asked for; boats come from a plain boat template.
/// </summary>
internal sealed class RunnerRig : IDisposable
{
    private readonly GameTestHost _game;

    public RunnerRig(int slots = 3, int startingLevel = 1, int startingBoats = 1, Action<LevelFile>? furnish = null)
    {
        _game = new GameTestHost();
        Host.Input.MultiTouchEnabled = false;
        var upgrades = new GameObject(World, "Upgrades").AddComponent<UpgradeController>();
        upgrades.income = [new(0, 1), new(10, 2), new(20, 3)];
        upgrades.startingLevel = [new(0, startingLevel), new(10, startingLevel + 10)];
        upgrades.boatAmountLevel = [new(0, startingBoats), new(10, startingBoats + 1)];
        Manager = new GameObject(World, "InLevel").AddComponent<InLevelManager>();
        World.Resources.Register(BoatTemplate());
        // Floating texts that stay, so a test sees every one spawned.
        World.Resources.Register(LastingText(CrewController.PositiveFloatingResource));
        World.Resources.Register(LastingText(CrewController.NegativeFloatingResource));

        var level = Level(slots);
        furnish?.Invoke(level);
        var builder = new LevelBuilder()
            .Add(new FinishLinePartBuilder())
            .Add(new BattleLinePartBuilder())
            .Add(new FormationPartBuilder())
            .Add(new TrackObjectsPartBuilder());
        Root = World.Instantiate(new Template("Level_test", w => builder.Build(w, "test", level)));
        Formation = Root.GetComponentInChildren<FormationBehaviour>()!;
        Crew = Root.GetComponentInChildren<CrewController>()!;
        Line = Root.GetComponentInChildren<BattleFormation>()!;
    }

    public HeadlessHost Host => _game.Host;

    public World World => _game.World;

    public GameObject Root { get; }

    public InLevelManager Manager { get; }

    public FormationBehaviour Formation { get; }

    public CrewController Crew { get; }

    public BattleFormation Line { get; }

    public List<FriendlyShipController> Boats => Formation.boats;

    /// <summary>Every floating text spawned so far, oldest first.</summary>
    public List<string> Floated
    {
        get
        {
            var texts = new List<string>();
            foreach (var number in World.FindObjectsOfType<FloatingNumber>()) texts.Add(number.GetComponent<WorldText>()!.Text);
            return texts;
        }
    }

    /// <summary>The slots of a row, left to right, at spacing 4 around x = 0, the first (fill order) in the middle.</summary>
    public static LevelFile Level(int slots)
    {
        var row = new List<FormationSlotData>();
        var xs = new List<float>();
        for (var i = 0; i < slots; i++) xs.Add((i - (slots - 1) / 2f) * 4f);
        for (var i = 0; i < slots; i++)
        {
            var kind = slots == 1 ? "Middle" : i == 0 ? "Left" : i == slots - 1 ? "Right" : "Middle";
            row.Add(new FormationSlotData
            {
                Id = $"S{i}",
                Kind = kind,
                Position = [xs[i], 0, 0],
                Left = kind == "Left" || slots == 1 ? null : $"S{i - 1}",
                Right = kind == "Right" || slots == 1 ? null : $"S{i + 1}",
            });
        }
        // The first slot in fill order carries the crew; put the middle one first.
        var middle = row[(slots - 1) / 2];
        row.Remove(middle);
        row.Insert(0, middle);

        var places = new List<float[]>();
        for (var i = 0; i < 13; i++) places.Add([(i - 6) * 2.5f, 0, 300]);
        return new LevelFile
        {
            Format = 1,
            Formation = new FormationData { Position = [0, 0, 0], ForwardSpeed = 10, CaptainSize = [2, 3, 2], Slots = row },
            BattleLine = new BattleLineData { RefNo = 7, Places = places },
            FinishLine = new FinishLineData { Position = [0, 0, 1000], Size = [30, 4, 1] },
            Gates = [],
            Arrows = [],
            Coins = [],
            Obstacles = [],
            Bombs = [],
            SideMovers = [],
        };
    }

    /// <summary>A plain boat: a ship collider tagged "Ship" and seven ranks.</summary>
    public static Template BoatTemplate() => new(FormationPartBuilder.BoatResource, world =>
    {
        var go = new GameObject(world, "Boat") { Tag = ArrowBehaviour.ShipTag };
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 3f);
        box.Center = new Vector3(0f, 1f, 0f);
        var boat = go.AddComponent<FriendlyShipController>();
        for (var rank = 1; rank <= 7; rank++)
        {
            boat.ships.Add(new Ship(rank) { health = 100 * rank, attackPower = 10 * rank, attackCooldown = 1f, weaponName = "Ball" });
            var model = new GameObject(world, "Rank" + rank);
            model.Transform.SetParent(go.Transform, worldPositionStays: false);
            model.SetActive(rank == 1);
            boat.shipObjects.Add(model);
        }
        boat.Asset = boat.ships[0];
        return go;
    });

    private static Template LastingText(string name) => new(name, world =>
    {
        var go = new GameObject(world, name);
        go.AddComponent<WorldText>();
        go.AddComponent<FloatingNumber>().Lifetime = float.MaxValue;
        return go;
    });

    public void Frames(int count) => Host.RunFrames(count);

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    public void Dispose() => _game.Dispose();
}
