using System.Globalization;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Runner;

namespace Broadside.Game.Battle;

/// <summary>
/// Runs the naval battle of a level: keeps the lists of living ships of both sides, lets every ship attack the
/// other side once per frame after the battle has started, and announces the outcome. A loss is announced the
/// moment the last boat dies (on the track too); a win 1.5 s after the last enemy died; the first decides.
/// </summary>
public sealed class FightController : Singleton<FightController>
{
    /// <summary>Scaled seconds between the last enemy's death and the announced win.</summary>
    public const float WinDelay = 1.5f;

    static FightController() => GameStatics.Register(static () =>
    {
        BattleStarted = null;
        AllEnemyShipsDied = null;
        AllFriendlyShipsDied = null;
        BattleFinished = null;
    });

    /// <summary>The player started the battle.</summary>
    public static Action? BattleStarted;

    /// <summary>1.5 s after the last enemy ship died, if the outcome was not decided before.</summary>
    public static Action? AllEnemyShipsDied;

    /// <summary>The last friendly boat died, if the outcome was not decided before.</summary>
    public static Action? AllFriendlyShipsDied;

    /// <summary>Right after each of the two events above: true for a win, false for a loss.</summary>
    public static Action<bool>? BattleFinished;

    public FormationBehaviour? formation;

    /// <summary>The player's living boats, in the formation's order.</summary>
    public List<ShipController> friendlyShips = [];

    /// <summary>The living enemy ships.</summary>
    public List<ShipController> enemyShips = [];

    /// <summary>The parent whose direct children are the enemy ships.</summary>
    public GameObject? enemyShipsParent;

    public bool isBattleStarted;

    /// <summary>The outcome has been decided.</summary>
    public bool isBattleFinished;

    // The logged counts of boats left, made once each.
    private static readonly string?[] CountTexts = new string?[64];

    private readonly Action<EnemyShipController> _onEnemyShipDied;
    private readonly Action<FriendlyShipController> _onFriendlyShipDied;
    private readonly Action _setFriendlyShips;
    private static readonly WaitForSeconds WinWait = new(WinDelay);

    private readonly WaitRoutine _announceWin = new(null, AnnounceWin);

    public FightController()
    {
        _onEnemyShipDied = OnEnemyShipDied;
        _onFriendlyShipDied = OnFriendlyShipDied;
        _setFriendlyShips = SetFriendlyShips;
    }

    // Found by its first lookup rather than registered here: each level brings its own.
    protected override void Awake()
    {
        EnemyShipController.EnemyShipDied += _onEnemyShipDied;
        FriendlyShipController.FriendlyShipDied += _onFriendlyShipDied;
        FormationBehaviour.ShipAdded += _setFriendlyShips;
        ShipController.ShipDied += _setFriendlyShips;
    }

    protected override void OnDestroy()
    {
        EnemyShipController.EnemyShipDied -= _onEnemyShipDied;
        FriendlyShipController.FriendlyShipDied -= _onFriendlyShipDied;
        FormationBehaviour.ShipAdded -= _setFriendlyShips;
        ShipController.ShipDied -= _setFriendlyShips;
    }

    protected override void Start()
    {
        // Room for every boat the level can hold at once, so boats joining in the runner stage allocate nothing.
        if (formation != null && friendlyShips.Capacity < formation.formationNodes.Count * 2) friendlyShips.Capacity = formation.formationNodes.Count * 2;
        SetFriendlyShips();
        SetEnemyShips();
    }

    protected override void Update()
    {
        if (!isBattleStarted) return;
        for (var i = 0; i < friendlyShips.Count; i++) friendlyShips[i].StartAttack(enemyShips);
        for (var i = 0; i < enemyShips.Count; i++) enemyShips[i].StartAttack(friendlyShips);
    }

    /// <summary>Called by the battle button.</summary>
    public void StartBattle()
    {
        World.Log.Info("start battle");
        isBattleStarted = true;
        BattleStarted?.Invoke();
    }

    private void SetFriendlyShips()
    {
        friendlyShips.Clear();
        if (formation == null) return;
        var boats = formation.GetBoats();
        for (var i = 0; i < boats.Count; i++) friendlyShips.Add(boats[i]);
    }

    private void SetEnemyShips()
    {
        if (enemyShipsParent == null) return;
        var parent = enemyShipsParent.Transform;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            // Every child carries a ship; one that does not is level data in error and is left out.
            if (parent.GetChild(i).GameObject.GetComponent<ShipController>() is { } ship) enemyShips.Add(ship);
        }
    }

    private void OnEnemyShipDied(EnemyShipController enemyShip)
    {
        RemoveEnemyShip(enemyShip);
        if (IsThereAnyEnemyShipLeft() || isBattleFinished) return;
        RunCoroutine(_announceWin.Begin(WinWait));
        isBattleFinished = true;
    }

    private void OnFriendlyShipDied(FriendlyShipController friendlyShip)
    {
        friendlyShips.Remove(friendlyShip);
        if (IsThereFriendlyShipLeft())
        {
            World.Log.Info(CountText(friendlyShips.Count));
            return;
        }
        if (isBattleFinished) return;
        AllFriendlyShipsDied?.Invoke();
        BattleFinished?.Invoke(false);
        isBattleFinished = true;
    }

    private static void AnnounceWin()
    {
        AllEnemyShipsDied?.Invoke();
        BattleFinished?.Invoke(true);
    }

    private static string CountText(int count) =>
        count < CountTexts.Length ? CountTexts[count] ??= count.ToString(CultureInfo.InvariantCulture) : count.ToString(CultureInfo.InvariantCulture);

    private void RemoveEnemyShip(EnemyShipController enemyShip) => enemyShips.Remove(enemyShip);

    private bool IsThereAnyEnemyShipLeft() => enemyShips.Count > 0;

    private bool IsThereFriendlyShipLeft() => friendlyShips.Count > 0;
}
