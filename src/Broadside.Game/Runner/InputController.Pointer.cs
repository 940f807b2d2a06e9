using Broadside.Engine.Interface;

namespace Broadside.Game.Runner;

// The catcher's side: the toolkit's pointer callbacks on the full-screen image.
public sealed partial class InputController : IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Each movement of a dragging finger, with the toolkit's pointer record (its <c>position</c> and <c>delta</c>).</summary>
    public static event Action<PointerEventData>? Dragging;

    /// <summary>The full-screen image through which touches anywhere on the screen reach this component.</summary>
    private Image? _raycastCatcher;

    public Image? RaycastCatcher => _raycastCatcher;

    /// <summary>Scene configuration, applied when the component wakes.</summary>
    internal void Configure(Image raycastCatcher, bool multiTouchEnabled)
    {
        _raycastCatcher = raycastCatcher;
        _multiTouchEnabled = multiTouchEnabled;
    }

    public void OnPointerDown(PointerEventData eventData) => RaisePointerDown();

    public void OnPointerUp(PointerEventData eventData) => RaisePointerUp(eventData.position);

    public void OnBeginDrag(PointerEventData eventData) => RaiseDragBegin(eventData.position);

    public void OnDrag(PointerEventData eventData)
    {
        if (isActive) Dragging?.Invoke(eventData);
    }

    public void OnEndDrag(PointerEventData eventData) => RaiseDragEnd(eventData.position);

    static partial void ResetDragging() => Dragging = null;
}
