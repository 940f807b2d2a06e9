namespace Broadside.Engine.Interface;

/// <summary>For interface components: called at the interface-events stage when the dragging pointer is released (after the pointer-up and click).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
