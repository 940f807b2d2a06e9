using Broadside.Engine.Scene;

namespace Broadside.Engine.Interface;

/// <summary>
/// Settings for a whole subtree of the interface: its alpha multiplies into every graphic below (groups nest by
/// multiplying), and either flag switched off holds for everything below, whatever a nested group says.
/// Takes effect from the next layout pass (the interface-events stage, or <see cref="InterfaceSystem.UpdateLayout"/>).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While off, the graphics below take no pointer: presses pass through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>While off, the buttons below are not pressable (they still block what lies beneath).</summary>
    public bool Interactable { get; set; } = true;
}
