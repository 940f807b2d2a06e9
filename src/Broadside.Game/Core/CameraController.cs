using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using Broadside.Game.Battle;

namespace Broadside.Game.Core;

/// <summary>
/// Switches the level's four camera views at the stage changes (exactly one view object is active; the camera
/// brain blends to it) and announces, after fixed waits in game time, that the battle view and the end-game view
/// have been reached. Routines already started run to their end, so each announcement follows its trigger by
/// exactly its wait. No operation activates the idle view: it is the view the scene starts with.
/// </summary>
public class CameraController : Component
{
    /// <summary>Game seconds from a switch to its announcement, and from the runner view to the end-game view.</summary>
    public const float TransitionSeconds = 2f;

    static CameraController() => GameStatics.Register(static () =>
    {
        EndGameCameraPlaced = null;
        BattleCameraPlaced = null;
    });

    /// <summary>The end-game view has been reached; the argument is whether the battle was won.</summary>
    public static event Action<bool>? EndGameCameraPlaced;

    /// <summary>The battle view has been reached.</summary>
    public static event Action? BattleCameraPlaced;

    /// <summary>The runner stage's view.</summary>
    public GameObject? parkourCam;

    public GameObject? battleCam;

    /// <summary>The view while the level waits for its first drag.</summary>
    public GameObject? idleCam;

    /// <summary>The end scene's view.</summary>
    public GameObject? endGameCam;

    private static readonly WaitForSeconds TransitionWait = new(TransitionSeconds);

    private readonly Action _startBattleCamTransition;
    private readonly Action _changeToParkourCam;
    private readonly Action<bool> _startEndGameCamTransition;
    // The transitions, by outcome where they carry one: a level runs one of each, made with the rig; each start
    // runs its own to its end, so two close together announce twice, each after its wait.
    private readonly WaitRoutinePool _battleTransitions;
    private readonly WaitRoutinePool[] _endGameTransitions;
    private readonly WaitRoutinePool[] _endGameAnnouncements;

    public CameraController()
    {
        _startBattleCamTransition = StartBattleCamTransition;
        _changeToParkourCam = ChangeToParkourCam;
        _startEndGameCamTransition = StartEndGameCamTransition;
        _battleTransitions = new WaitRoutinePool(ChangeToBattleCam, static () => BattleCameraPlaced?.Invoke());
        _endGameTransitions = [new(ChangeToParkourCam, () => ChangeToEndgameCam(false)), new(ChangeToParkourCam, () => ChangeToEndgameCam(true))];
        _endGameAnnouncements = [new(null, static () => EndGameCameraPlaced?.Invoke(false)), new(null, static () => EndGameCameraPlaced?.Invoke(true))];
    }

    protected override void Awake()
    {
        FinishLineBehaviour.ParkourFinished += _startBattleCamTransition;
        InLevelManager.ParkourStarted += _changeToParkourCam;
        FightController.BattleFinished += _startEndGameCamTransition;
    }

    protected override void OnDisable()
    {
        FinishLineBehaviour.ParkourFinished -= _startBattleCamTransition;
        InLevelManager.ParkourStarted -= _changeToParkourCam;
        FightController.BattleFinished -= _startEndGameCamTransition;
    }

    public void ChangeToParkourCam() => Activate(parkourCam);

    public void ChangeToBattleCam() => Activate(battleCam);

    /// <summary>Shows the end-game view and raises <see cref="EndGameCameraPlaced"/> 2 seconds later.</summary>
    public void ChangeToEndgameCam(bool isBattleWon)
    {
        Activate(endGameCam);
        RunCoroutine(_endGameAnnouncements[isBattleWon ? 1 : 0].Begin(TransitionWait));
    }

    /// <summary>Shows the battle view at once and raises <see cref="BattleCameraPlaced"/> 2 seconds later.</summary>
    public void StartBattleCamTransition() => RunCoroutine(_battleTransitions.Begin(TransitionWait));

    /// <summary>Shows the runner view at once and the end-game view 2 seconds later.</summary>
    public void StartEndGameCamTransition(bool isBattleWon) => RunCoroutine(_endGameTransitions[isBattleWon ? 1 : 0].Begin(TransitionWait));

    /// <summary>Activates <paramref name="view"/> and deactivates the other three.</summary>
    private void Activate(GameObject? view)
    {
        // Deactivate first, so the newly live view is the last one enabled.
        Deactivate(parkourCam, view);
        Deactivate(battleCam, view);
        Deactivate(idleCam, view);
        Deactivate(endGameCam, view);
        if (view != null) view.SetActive(true);
    }

    private static void Deactivate(GameObject? camera, GameObject? keep)
    {
        if (camera != null && !ReferenceEquals(camera, keep)) camera.SetActive(false);
    }
}
