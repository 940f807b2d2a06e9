using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Desktop.Hosting;

/// <summary>
/// Taps an interface button through the input state, the way a finger would: pressed at the button's centre for
/// one frame, released the next. Used by the scripted players; the mouse is untouched.
/// </summary>
internal sealed class PointerTap(int pointerId)
{
    private float _x;
    private float _y;

    /// <summary>A press is staged and its release is still due.</summary>
    public bool IsDown { get; private set; }

    public void Press(World world, Button button)
    {
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        _x = rect.X + rect.Width * 0.5f;
        _y = rect.Y + rect.Height * 0.5f;
        world.Input.SetPointer(pointerId, _x, _y, pressed: true);
        IsDown = true;
    }

    public void Release(World world)
    {
        if (!IsDown) return;
        world.Input.SetPointer(pointerId, _x, _y, pressed: false);
        IsDown = false;
    }

    /// <summary>The first pressable button on an object of this name, or null.</summary>
    public static Button? Find(World world, string objectName)
    {
        var buttons = world.FindObjectsOfType<Button>();
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i].GameObject.Name == objectName && buttons[i].IsInteractable) return buttons[i];
        return null;
    }
}
