using System.Numerics;
using Broadside.Engine.Input;

namespace Broadside.Game.Bot;

/// <summary>
/// The bot's one finger on the screen: presses, moves and lifts through the engine's injected pointer state, in
/// screen pixels with the origin at the bottom left. A tap is a press in one frame and a lift in the next.
/// </summary>
internal sealed class BotFinger
{
    /// <summary>An id no mouse or real touch uses, so a person's pointer in the window does not mix with the bot's.</summary>
    public const int PointerId = 9;

    private readonly InputState _input;
    private bool _liftNextFrame;

    public BotFinger(InputState input) => _input = input;

    public bool IsDown { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>A tap's lift is still to come this frame; nothing else may be staged until it is.</summary>
    public bool IsBusy => _liftNextFrame;

    /// <summary>Called at the start of the bot's frame: lifts a finger that tapped last frame. True when it did.</summary>
    public bool FinishTap()
    {
        if (!_liftNextFrame) return false;
        _liftNextFrame = false;
        Lift();
        return true;
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        _liftNextFrame = true;
    }

    public void Press(Vector2 at)
    {
        Position = at;
        IsDown = true;
        _input.SetPointer(PointerId, at.X, at.Y, pressed: true);
    }

    public void MoveBy(float dx, float dy)
    {
        if (!IsDown) return;
        Position += new Vector2(dx, dy);
        _input.SetPointer(PointerId, Position.X, Position.Y, pressed: true);
    }

    public void Lift()
    {
        if (!IsDown) return;
        IsDown = false;
        _input.SetPointer(PointerId, Position.X, Position.Y, pressed: false);
    }
}
