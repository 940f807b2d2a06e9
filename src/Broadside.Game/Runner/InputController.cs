using System.Numerics;
using Broadside.Game.Core;

namespace Broadside.Game.Runner;

/// <summary>
/// The game's only source of touch input: republishes the full-screen catcher's pointer callbacks as static
/// events, all switched off at once by <see cref="isActive"/>.
/// </summary>
public sealed partial class InputController : Singleton<InputController>
{
    static InputController() => GameStatics.Register(static () =>
    {
        PointerDown = null;
        PointerUp = null;
        DragBegin = null;
        DragEnd = null;
        ResetDragging();
    });

    /// <summary>A finger touched the screen.</summary>
    public static event Action? PointerDown;

    /// <summary>A finger left the screen; (x, y, 0) in screen pixels.</summary>
    public static event Action<Vector3>? PointerUp;

    /// <summary>A touch moved far enough to count as a drag; (x, y, 0) in screen pixels.</summary>
    public static event Action<Vector3>? DragBegin;

    /// <summary>A drag ended; (x, y, 0) in screen pixels.</summary>
    public static event Action<Vector3>? DragEnd;

    /// <summary>Whether the device reports more than one finger.</summary>
    private bool _multiTouchEnabled;

    /// <summary>The events are raised only while this is set.</summary>
    public bool isActive = true;

    // Registered by its first lookup, not here.
    protected override void Awake() => World.Input.MultiTouchEnabled = _multiTouchEnabled;

    public void Toggle(bool on) => isActive = on;

    static partial void ResetDragging();

    private void RaisePointerDown()
    {
        if (isActive) PointerDown?.Invoke();
    }

    private void RaisePointerUp(Vector2 position)
    {
        if (isActive) PointerUp?.Invoke(new Vector3(position, 0f));
    }

    private void RaiseDragBegin(Vector2 position)
    {
        if (isActive) DragBegin?.Invoke(new Vector3(position, 0f));
    }

    private void RaiseDragEnd(Vector2 position)
    {
        if (isActive) DragEnd?.Invoke(new Vector3(position, 0f));
    }
}
