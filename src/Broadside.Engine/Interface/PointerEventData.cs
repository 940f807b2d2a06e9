using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Interface;

/// <summary>
/// One pointer's press, as handlers see it. The event system keeps one record per pointer and updates it in
/// place, so a handler that needs a value later copies it. Positions are screen pixels with the origin at the
/// bottom left. <c>position</c> and <c>delta</c> keep the lower-case names the game reads them by.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>The movement since the previous frame in which this press moved (zero at the press).</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    public int PointerId { get; internal set; }

    /// <summary>True from the begin-drag to the end-drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The object under the pointer at the press (the graphic hit), or null.</summary>
    public GameObject? PressHit { get; internal set; }

    /// <summary>The object that took the press (gets up and click), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that gets this press's drag events, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    internal bool Active;
    internal Vector2 LastPosition;
    internal int SeenFrame;

    internal void Begin(int pointerId, Vector2 at)
    {
        Active = true;
        PointerId = pointerId;
        position = at;
        PressPosition = at;
        LastPosition = at;
        delta = Vector2.Zero;
        IsDragging = false;
        PressHit = null;
        PointerPress = null;
        PointerDrag = null;
    }

    internal void End()
    {
        Active = false;
        IsDragging = false;
        PressHit = null;
        PointerPress = null;
        PointerDrag = null;
    }
}
