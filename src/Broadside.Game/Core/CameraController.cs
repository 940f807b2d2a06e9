using System.Collections;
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
    // Finished transitions of each kind, kept for the next one; a level runs one of each, made with the rig.
    private readonly Stack<Transition>[] _spareTransitions = [new(), new(), new()];

    public CameraController()
    {
        _startBattleCamTransition = StartBattleCamTransition;
        _changeToParkourCam = ChangeToParkourCam;
        _startEndGameCamTransition = StartEndGameCamTransition;
        for (var kind = 0; kind < _spareTransitions.Length; kind++) _spareTransitions[kind].Push(new Transition(this, (TransitionKind)kind));
    }

    private enum TransitionKind
    {
        // Battle view at once, then the battle view's announcement.
        Battle,
        // Runner view at once, then the end-game view.
        EndGame,
        // Nothing at once, then the end-game view's announcement.
        EndGameAnnouncement,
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
        Run(TransitionKind.EndGameAnnouncement, isBattleWon);
    }

    /// <summary>Shows the battle view at once and raises <see cref="BattleCameraPlaced"/> 2 seconds later.</summary>
    public void StartBattleCamTransition() => Run(TransitionKind.Battle, false);

    /// <summary>Shows the runner view at once and the end-game view 2 seconds later.</summary>
    public void StartEndGameCamTransition(bool isBattleWon) => Run(TransitionKind.EndGame, isBattleWon);

    // Each start runs its own transition to its end, so two close together announce twice, each after its wait.
    private void Run(TransitionKind kind, bool isBattleWon)
    {
        var spares = _spareTransitions[(int)kind];
        RunCoroutine((spares.Count > 0 ? spares.Pop() : new Transition(this, kind)).Begin(isBattleWon));
    }

    private void BeginTransition(TransitionKind kind)
    {
        if (kind == TransitionKind.Battle) ChangeToBattleCam();
        else if (kind == TransitionKind.EndGame) ChangeToParkourCam();
    }

    private void EndTransition(Transition transition)
    {
        var won = transition.IsBattleWon;
        var kind = transition.Kind;
        // Put back after its action, so a transition started by that action is a fresh one.
        if (kind == TransitionKind.Battle) BattleCameraPlaced?.Invoke();
        else if (kind == TransitionKind.EndGame) ChangeToEndgameCam(won);
        else EndGameCameraPlaced?.Invoke(won);
        _spareTransitions[(int)kind].Push(transition);
    }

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

    /// <summary>One camera transition: its switch when started, then the wait, then its announcement; rewound by <see cref="Begin"/>.</summary>
    private sealed class Transition(CameraController owner, TransitionKind kind) : IEnumerator
    {
        private int _step;

        public TransitionKind Kind => kind;

        public bool IsBattleWon { get; private set; }

        public object? Current { get; private set; }

        public Transition Begin(bool isBattleWon)
        {
            IsBattleWon = isBattleWon;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    owner.BeginTransition(kind);
                    Current = TransitionWait;
                    return true;
                case 1:
                    Current = null;
                    owner.EndTransition(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
    }
}
