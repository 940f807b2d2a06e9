namespace Broadside.Engine.Interface;

/// <summary>For interface components: called at the interface-events stage when the pointer that this object took the press of is released over this object, with no drag elsewhere having taken the press.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
