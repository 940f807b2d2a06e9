using System.Numerics;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Core;

/// <summary>
/// Turns the other components' signals into a level's three stage events, and owns the value of a coin pickup
/// and of an arrow.
/// </summary>
public sealed class InLevelManager : Singleton<InLevelManager>
{
    static InLevelManager() => GameStatics.Register(static () =>
    {
        ParkourStarted = null;
        LevelSucceed = null;
        LevelFailed = null;
    });

    /// <summary>The level's first drag: the runner stage begins.</summary>
    public static event Action? ParkourStarted;

    public static event Action? LevelSucceed;

    public static event Action? LevelFailed;

    /// <summary>The next drag is the first of the level.</summary>
    public bool isFirst = true;

    /// <summary>Coins one coin pickup gives; follows the income upgrade.</summary>
    public int collectableCoef;

    /// <summary>Crew levels one arrow gives or takes.</summary>
    public int arrowCoef = 10;

    /// <summary>Coins picked up since the manager was created, over all levels.</summary>
    public int earnedCoin;

    // Registered by its first lookup, not here.
    protected override void Awake()
    {
        InputController.DragBegin += OnDragBegin;
        CameraController.EndGameCameraPlaced += OnEndGameCameraPlaced;
        FormationBehaviour.NoBoatLeftOnFormation += OnNoBoatLeftOnFormation;
        FinishLineBehaviour.ParkourFinished += OnParkourFinished;
        LevelBehaviour.Started += OnLevelStarted;
        UpgradeController.IncomeUpgraded += SetCollectableCoef;
        World.Application.TargetFrameRate = 60;
    }

    protected override void OnDisable()
    {
        InputController.DragBegin -= OnDragBegin;
        CameraController.EndGameCameraPlaced -= OnEndGameCameraPlaced;
        FormationBehaviour.NoBoatLeftOnFormation -= OnNoBoatLeftOnFormation;
        FinishLineBehaviour.ParkourFinished -= OnParkourFinished;
        LevelBehaviour.Started -= OnLevelStarted;
        UpgradeController.IncomeUpgraded -= SetCollectableCoef;
    }

    protected override void Start() => SetCollectableCoef();

    /// <summary>A coin was picked up: its value goes into the player's coins at once.</summary>
    public void IncreaseEarnedCoin()
    {
        earnedCoin += collectableCoef;
        PlayerData.Instance.ChangeCurrencyAmount(collectableCoef);
    }

    public int GetArrowCoef() => arrowCoef;

    /// <summary>The income of the upgrade level the player owns.</summary>
    public void SetCollectableCoef()
    {
        if (UpgradeController.instance is not { } upgrades) return;
        collectableCoef = upgrades.income[PlayerData.Instance.IncomeLevel - 1].coef;
    }

    private void OnLevelStarted() => isFirst = true;

    private void OnDragBegin(Vector3 pos)
    {
        if (!isFirst) return;
        ParkourStarted?.Invoke();
        isFirst = false;
    }

    private void OnParkourFinished() => InputController.instance?.Toggle(false);

    private void OnEndGameCameraPlaced(bool isBattleWon)
    {
        if (isBattleWon) LevelSucceed?.Invoke();
    }

    private void OnNoBoatLeftOnFormation() => LevelFailed?.Invoke();
}
