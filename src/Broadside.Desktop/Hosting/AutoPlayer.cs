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
/// taps the battle button. It stages its own pointer, so the mouse is untouched. Runs in the input stage after the
/// window's input.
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

    private readonly Action _startBattle;
    private CrewController? _crew;
    private BoardBehaviour[] _boards = [];
    private float _waited;
    private float _tapY;
    private float _pointerX = -1f;
    private bool _pressed;
    private bool _battleRequested;
    private float _battleWait;
    private bool _tapping;

    public AutoPlayer()
    {
        _startBattle = () =>
        {
            _battleRequested = true;
            _battleWait = 0f;
        };
        CameraController.BattleCameraPlaced += _startBattle;
    }

    public void Run(World world, FrameStage stage)
    {
        var app = world.Application;
        if (_battleRequested && TapBattleButton(world)) return;
        if (_crew == null || !_crew!.GameObject.ActiveInHierarchy)
        {
            _crew = world.FindObjectOfType<CrewController>();
            _boards = _crew is null ? [] : world.FindObjectsOfType<BoardBehaviour>();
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

    /// <summary>Presses the battle button for one frame once its wait is over; true while it is busy with it.</summary>
    private bool TapBattleButton(World world)
    {
        if (_tapping)
        {
            world.Input.SetPointer(PointerId, _pointerX, _tapY, pressed: false);
            _tapping = false;
            _battleRequested = false;
            return true;
        }
        _battleWait += world.Time.UnscaledDeltaTime;
        if (_battleWait < BattleTapDelaySeconds) return false;
        var button = world.FindObjectOfType<InGamePanel>()?.battleButton;
        if (button == null || !button.IsInteractable) return false;
        Release(world);
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        _pointerX = rect.X + rect.Width * 0.5f;
        _tapY = rect.Y + rect.Height * 0.5f;
        world.Input.SetPointer(PointerId, _pointerX, _tapY, pressed: true);
        _tapping = true;
        _battleWait = 0f;
        return true;
    }

    public void Dispose() => CameraController.BattleCameraPlaced -= _startBattle;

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
            var score = Score(board, _crew!.currentLevel);
            if (score > bestScore)
            {
                bestScore = score;
                best = board;
            }
        }
        return best is null ? 0f : best.Transform.Position.X;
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
