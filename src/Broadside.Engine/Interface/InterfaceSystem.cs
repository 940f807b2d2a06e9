using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Input;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Interface;

/// <summary>
/// The interface of one world (<see cref="World.Interface"/>): its canvases, the layout pass, the draw order
/// and the pointer events. At the interface-events stage it lays the canvases out, then turns each pointer's
/// press, movement and release into handler calls on interface components:
/// <list type="bullet">
/// <item>A press hits the topmost raycast-target graphic under it (draw order reversed). The nearest object from
/// the hit upward with an <see cref="IPointerDownHandler"/> takes the press (else one with an
/// <see cref="IPointerClickHandler"/>); the nearest with an <see cref="IDragHandler"/> gets the drag. So a
/// press on a button never reaches a full-screen catcher beneath it.</item>
/// <item>Once the press has moved <see cref="DragThreshold"/> pixels from where it began: begin-drag, then a drag
/// in that frame and in each later frame it moves. If the drag goes to another object than the press, the press's
/// owner gets its pointer-up then and no click.</item>
/// <item>At the release: pointer-up to the press's owner, a click if it is released over that same owner, then end-drag.</item>
/// </list>
/// Each pointer has one <see cref="PointerEventData"/>, reused. While <see cref="InputState.MultiTouchEnabled"/>
/// is off, a pointer pressed while another is held gets no events at all. Nothing here allocates per frame.
/// </summary>
public sealed class InterfaceSystem : IFrameSystem
{
    private const int MaxPointers = 10;

    private static readonly Action<Component, PointerEventData> CallDown = static (c, e) => ((IPointerDownHandler)c).OnPointerDown(e);
    private static readonly Action<Component, PointerEventData> CallUp = static (c, e) => ((IPointerUpHandler)c).OnPointerUp(e);
    private static readonly Action<Component, PointerEventData> CallClick = static (c, e) => ((IPointerClickHandler)c).OnPointerClick(e);
    private static readonly Action<Component, PointerEventData> CallBeginDrag = static (c, e) => ((IBeginDragHandler)c).OnBeginDrag(e);
    private static readonly Action<Component, PointerEventData> CallDrag = static (c, e) => ((IDragHandler)c).OnDrag(e);
    private static readonly Action<Component, PointerEventData> CallEndDrag = static (c, e) => ((IEndDragHandler)c).OnEndDrag(e);

    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _drawn = [];
    private readonly List<Graphic> _targets = [];
    private readonly PointerEventData[] _pointers = new PointerEventData[MaxPointers];
    private float _dragThreshold = 10f;
    private int _enableCounter;
    private int _frame;

    internal InterfaceSystem(World world)
    {
        _world = world;
        for (var i = 0; i < _pointers.Length; i++) _pointers[i] = new PointerEventData();
    }

    /// <summary>Pixels a press must move from where it began before it counts as a drag; 10 by default.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _dragThreshold = value;
        }
    }

    /// <summary>The enabled canvases, in draw order (as of the last layout pass).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The graphics to draw, back to front, as of the last layout pass.</summary>
    public IReadOnlyList<Graphic> Drawn => _drawn;

    void IFrameSystem.Run(World world, FrameStage stage)
    {
        UpdateLayout();
        ProcessPointers();
    }

    /// <summary>
    /// Lays every canvas out for the current screen size and rebuilds <see cref="Drawn"/>. Runs at the
    /// interface-events stage; the renderer calls it again before drawing, to see what changed since.
    /// </summary>
    public void UpdateLayout()
    {
        SortCanvases();
        _drawn.Clear();
        _targets.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.Refresh();
            Walk(canvas, canvas.GameObject, 1f, blocks: true, interactable: true);
        }
    }

    /// <summary>The topmost raycast-target graphic's object under a screen point (pixels, bottom-left origin), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var g = _targets[i];
            if (g.IsActiveAndEnabled && g.RaycastTarget && g.RectTransform.ContainsScreenPoint(screenPoint)) return g.GameObject;
        }
        return null;
    }

    /// <summary>The live press record of a pointer, or null when that pointer has no press the interface tracks.</summary>
    public PointerEventData? GetPress(int pointerId)
    {
        for (var i = 0; i < _pointers.Length; i++)
            if (_pointers[i].Active && _pointers[i].PointerId == pointerId) return _pointers[i];
        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableOrder = ++_enableCounter;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void Walk(Canvas canvas, GameObject go, float alpha, bool blocks, bool interactable)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
                interactable &= group.Interactable;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform rect:
                    rect.Apply();
                    break;
                case Graphic graphic when graphic.IsActiveAndEnabled:
                    graphic.Canvas = canvas;
                    graphic.GroupAlpha = alpha;
                    _drawn.Add(graphic);
                    if (blocks && graphic.RaycastTarget) _targets.Add(graphic);
                    break;
                case Button button:
                    button.GroupsAllowInteraction = interactable;
                    _ = button.TargetGraphic;
                    break;
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(canvas, t.GetChild(i).GameObject, alpha, blocks, interactable);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, in place, and the list is nearly always sorted already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.EnableOrder < b.EnableOrder;

    private void ProcessPointers()
    {
        _frame++;
        var input = _world.Input;
        for (var i = 0; i < input.PointerCount; i++)
        {
            var pointer = input.GetPointer(i);
            var data = GetPress(pointer.Id);
            if (data is not null && pointer.WentUp && pointer.WentDown && pointer.Pressed)
            {
                // Lifted and put down again between two frames: the old press ends, a new one begins.
                Release(data, pointer.Position);
                data = null;
            }
            if (pointer.WentDown && data is null)
            {
                if (!input.MultiTouchEnabled && AnyActive()) continue;
                data = FreeSlot();
                if (data is null) continue;
                Press(data, pointer.Id, pointer.Position);
            }
            if (data is null) continue;
            data.SeenFrame = _frame;
            if (pointer.WentUp || !pointer.Pressed) Release(data, pointer.Position);
            else Move(data, pointer.Position);
        }

        // A press whose pointer vanished without a release (the backend lost it) is released where it was last seen.
        for (var i = 0; i < _pointers.Length; i++)
        {
            var data = _pointers[i];
            if (data.Active && data.SeenFrame != _frame) Release(data, data.LastPosition);
        }
    }

    private void Press(PointerEventData data, int pointerId, Vector2 at)
    {
        data.Begin(pointerId, at);
        data.SeenFrame = _frame;
        var hit = Raycast(at);
        data.PressHit = hit;
        var owner = ExecuteHierarchy<IPointerDownHandler>(hit, data, CallDown);
        data.PointerPress = owner ?? FindHandler<IPointerClickHandler>(hit);
        data.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void Move(PointerEventData data, Vector2 at)
    {
        if (at == data.LastPosition) return;
        data.delta = at - data.LastPosition;
        data.position = at;
        data.LastPosition = at;
        var dragTarget = data.PointerDrag;
        if (dragTarget is null || dragTarget == null) return;

        if (!data.IsDragging)
        {
            if (Vector2.DistanceSquared(at, data.PressPosition) < _dragThreshold * _dragThreshold) return;
            data.IsDragging = true;
            Execute<IBeginDragHandler>(dragTarget, data, CallBeginDrag);
        }

        // A drag taken by another object than the press cancels the press: its owner hears the release now, and no click follows.
        var press = data.PointerPress;
        if (press is not null && !ReferenceEquals(press, dragTarget))
        {
            data.PointerPress = null;
            Execute<IPointerUpHandler>(press, data, CallUp);
        }
        Execute<IDragHandler>(dragTarget, data, CallDrag);
    }

    private void Release(PointerEventData data, Vector2 at)
    {
        data.delta = at - data.LastPosition;
        data.position = at;
        data.LastPosition = at;
        var press = data.PointerPress;
        if (press is not null)
        {
            Execute<IPointerUpHandler>(press, data, CallUp);
            if (ReferenceEquals(FindHandler<IPointerClickHandler>(Raycast(at)), press))
                Execute<IPointerClickHandler>(press, data, CallClick);
        }
        var drag = data.PointerDrag;
        if (data.IsDragging && drag is not null) Execute<IEndDragHandler>(drag, data, CallEndDrag);
        data.End();
    }

    private bool AnyActive()
    {
        for (var i = 0; i < _pointers.Length; i++)
            if (_pointers[i].Active) return true;
        return false;
    }

    private PointerEventData? FreeSlot()
    {
        for (var i = 0; i < _pointers.Length; i++)
            if (!_pointers[i].Active) return _pointers[i];
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an enabled <typeparamref name="THandler"/>.</summary>
    private static GameObject? FindHandler<THandler>(GameObject? start) where THandler : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<THandler>(t.GameObject)) return t.GameObject;
        return null;
    }

    private GameObject? ExecuteHierarchy<THandler>(GameObject? start, PointerEventData data, Action<Component, PointerEventData> call) where THandler : class
    {
        var target = FindHandler<THandler>(start);
        if (target is not null) Execute<THandler>(target, data, call);
        return target;
    }

    private static bool HasHandler<THandler>(GameObject go) where THandler : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is THandler && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every enabled <typeparamref name="THandler"/> on the object, logging what one throws.</summary>
    private void Execute<THandler>(GameObject go, PointerEventData data, Action<Component, PointerEventData> call) where THandler : class
    {
        if (go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is THandler && c.IsActiveAndEnabled) _world.Dispatch(c, call, data);
        }
    }
}
