namespace Broadside.Engine.Interface;

/// <summary>How a <see cref="Button"/> looks now.</summary>
public enum ButtonState
{
    Normal,

    /// <summary>A press that began on the button is held and the pointer is over it: releasing now clicks.</summary>
    Pressed,

    /// <summary>A press that began on the button is held but the pointer has moved off it: releasing now does not click.</summary>
    Highlighted,

    /// <summary>Not pressable: <see cref="Button.Interactable"/> is off, or a canvas group above forbids it.</summary>
    Disabled,
}
