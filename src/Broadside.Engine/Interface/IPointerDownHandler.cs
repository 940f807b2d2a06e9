namespace Broadside.Engine.Interface;

/// <summary>For interface components: called at the interface-events stage when a pointer presses on this object's graphic (or on a child's that nothing nearer takes). Taking it makes this object the press's owner: it gets the pointer-up, and the click if released over it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
