using System.Numerics;

namespace Broadside.Engine.Input;

/// <summary>
/// One pointer (a finger or the mouse) as seen this frame. <see cref="Position"/> is in pixels with the
/// origin at the bottom left of the screen.
/// </summary>
public readonly record struct PointerState(int Id, Vector2 Position, Vector2 Delta, bool Pressed, bool WentDown, bool WentUp);
