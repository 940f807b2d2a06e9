namespace Broadside.Engine.Interface;

/// <summary>For interface components: called at the interface-events stage when a press that began on this object (or a child nothing nearer takes drags for) has moved at least the drag threshold from where it began. A drag event follows in the same frame.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
