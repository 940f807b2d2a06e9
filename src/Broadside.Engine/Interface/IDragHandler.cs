namespace Broadside.Engine.Interface;

/// <summary>For interface components: called at the interface-events stage in each frame the dragging pointer moved; `delta` is the movement since the previous frame of the press.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
