namespace Broadside.Engine.Tweening;

/// <summary>How a rotation tween goes from its start angles to the end angles (Euler degrees, per axis).</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the short way, never more than 180°: from 5° to −5° passes through 0°.</summary>
    Shortest,

    /// <summary>Each axis turns by the literal difference, so going from 0° to 360° is a full turn.</summary>
    Beyond360,
}
