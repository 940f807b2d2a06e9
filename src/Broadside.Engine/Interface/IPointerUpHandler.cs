namespace Broadside.Engine.Interface;

/// <summary>For interface components: called at the interface-events stage when the pointer that this object took the press of is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
