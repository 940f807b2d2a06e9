using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Engine.Interface;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Desktop.Hosting;

/// <summary>
/// A minimal scripted player for reviews and screenshots (--autoplay): after a short wait it presses on the play
/// area and drags sideways toward the better board of the next gate pair (the one that leaves the crew higher,
/// a boat counting as 15 levels), back to the middle between pairs; a second after the battle view is reached it
/// taps the battle button, and three seconds after the result panel opens it taps its claim button (which reads
/// "SKIP" on a lost level), so level follows level. Told to lose (--autoplay-lose) it takes the worse gate of each
/// pair that still leaves a crew and sails into the rocks and bombs between pairs, so it reaches the battle with too
/// few boats or loses them on the track. It stages its own pointer, so the
/// mouse is untouched. Runs in the input stage after the window's input.
/// </summary>
internal sealed class AutoPlayer : IFrameSystem, IDisposable
{
    private const int PointerId = 7;
    private const float StartDelaySeconds = 1.5f;
    private const float LookAhead = 45f;
    private const float MaxStepPixels = 30f;
    // The formation's slots slide about 1/37.5 of a unit per pixel dragged.
    private const float PixelsPerUnit = 37.5f;
    private const float BattleTapDelaySeconds = 1f;
    // Long enough for the panel's glow, gauge and a screenshot before the next level loads.
    private const float ClaimTapDelaySeconds = 3f;
    private const string ClaimButtonName = "ClaimButton";

    private readonly bool _lose;
    private readonly Action _startBattle;
    private readonly Action _claim;
    private readonly PointerTap _tap = new(PointerId);
    private CrewController? _crew;
    private BoardBehaviour[] _boards = [];
    private ObstacleBehavior[] _hazards = [];
    private float _waited;
    private float _pointerX = -1f;
    private bool _pressed;
    private bool _battleRequested;
    private float _battleWait;
    private bool _claimRequested;
    private float _claimWait;

    public AutoPlayer(bool lose = false)
    {
        _lose = lose;
        _startBattle = () =>
        {
            _battleRequested = true;
            _battleWait = 0f;
        };
        _claim = () =>
        {
            _claimRequested = true;
            _claimWait = 0f;
        };
        CameraController.BattleCameraPlaced += _startBattle;
        InLevelManager.LevelSucceed += _claim;
        InLevelManager.LevelFailed += _claim;
    }

    public void Run(World world, FrameStage stage)
    {
        var app = world.Application;
        if (_tap.IsDown)
        {
            _tap.Release(world);
            return;
        }
        if (_battleRequested && Tap(world, ref _battleWait, BattleTapDelaySeconds, FindBattleButton))
        {
            _battleRequested = false;
            return;
        }
        if (_claimRequested && Tap(world, ref _claimWait, ClaimTapDelaySeconds, FindClaimButton))
        {
            _claimRequested = false;
            return;
        }
        if (_crew == null || !_crew!.GameObject.ActiveInHierarchy)
        {
            _crew = world.FindObjectOfType<CrewController>();
            _boards = _crew is null ? [] : world.FindObjectsOfType<BoardBehaviour>();
            _hazards = _crew is null || !_lose ? [] : world.FindObjectsOfType<ObstacleBehavior>();
            _waited = 0f;
            Release(world);
            if (_crew is null) return;
        }
        var input = InputController.instance;
        if (input is null || !input.isActive)
        {
            Release(world);
            return;
        }
        _waited += world.Time.UnscaledDeltaTime;
        if (_waited < StartDelaySeconds) return;

        var y = app.ScreenHeight * 0.62f;
        if (!_pressed)
        {
            _pointerX = app.ScreenWidth * 0.5f;
            world.Input.SetPointer(PointerId, _pointerX, y, pressed: true);
            _pressed = true;
            return;
        }
        var crew = _crew!.Transform.Position;
        var step = Math.Clamp((TargetX(crew.Z) - crew.X) * PixelsPerUnit, -MaxStepPixels, MaxStepPixels);
        // The first move must pass the drag threshold, so the press becomes the drag that starts the run.
        if (MathF.Abs(step) < 1f && _waited < StartDelaySeconds + 0.2f) step = 40f;
        _pointerX += step;
        world.Input.SetPointer(PointerId, _pointerX, y, pressed: true);
    }

    /// <summary>Taps the button once its wait is over and it is pressable; true when it was tapped.</summary>
    private bool Tap(World world, ref float waited, float delay, Func<World, Button?> find)
    {
        waited += world.Time.UnscaledDeltaTime;
        if (waited < delay) return false;
        var button = find(world);
        if (button == null || !button.IsInteractable) return false;
        Release(world);
        _tap.Press(world, button);
        return true;
    }

    private static readonly Func<World, Button?> FindBattleButton = static world => world.FindObjectOfType<InGamePanel>()?.battleButton;

    private static readonly Func<World, Button?> FindClaimButton = static world => PointerTap.Find(world, ClaimButtonName);

    public void Dispose()
    {
        CameraController.BattleCameraPlaced -= _startBattle;
        InLevelManager.LevelSucceed -= _claim;
        InLevelManager.LevelFailed -= _claim;
    }

    private float TargetX(float crewZ)
    {
        BoardBehaviour? best = null;
        var bestScore = long.MinValue;
        var nearest = float.MaxValue;
        for (var i = 0; i < _boards.Length; i++)
        {
            var board = _boards[i];
            if (board == null || !board.GameObject.ActiveInHierarchy || board.isTriggered) continue;
            var ahead = board.Transform.Position.Z - crewZ;
            if (ahead < -1f || ahead > LookAhead) continue;
            // Only the nearest pair is chosen between.
            if (ahead < nearest - 2f)
            {
                nearest = ahead;
                best = null;
                bestScore = long.MinValue;
            }
            else if (ahead > nearest + 2f)
            {
                continue;
            }
            var level = _crew!.currentLevel;
            var score = Score(board, level);
            // Losing, the worse board is the better one as long as some crew survives it.
            if (_lose) score = level + score > 0 ? -score : long.MinValue + 1;
            if (score > bestScore)
            {
                bestScore = score;
                best = board;
            }
        }
        return best is not null ? best.Transform.Position.X : _lose ? NearestHazardX(crewZ) : 0f;
    }

    private float NearestHazardX(float crewZ)
    {
        var nearest = float.MaxValue;
        var x = 0f;
        for (var i = 0; i < _hazards.Length; i++)
        {
            var hazard = _hazards[i];
            if (hazard == null || !hazard.GameObject.ActiveInHierarchy) continue;
            var ahead = hazard.Transform.Position.Z - crewZ;
            if (ahead < 0f || ahead > LookAhead || ahead >= nearest) continue;
            nearest = ahead;
            x = hazard.Transform.Position.X;
        }
        return x;
    }

    private static long Score(BoardBehaviour board, int level) => board.functionality switch
    {
        BoardBehaviour.BoardFunctionality.AddSub => board.coef,
        BoardBehaviour.BoardFunctionality.Multiplier => board.coef > 0 ? (long)level * (board.coef - 1) : board.coef == 0 ? -level : level / -(long)board.coef - level,
        _ => board.coef * 15L,
    };

    private void Release(World world)
    {
        if (!_pressed) return;
        world.Input.SetPointer(PointerId, _pointerX, world.Application.ScreenHeight * 0.62f, pressed: false);
        _pressed = false;
    }
}
