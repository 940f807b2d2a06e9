namespace Broadside.Engine.Interface;

/// <summary>
/// Where an <see cref="Image"/>'s fill starts: horizontal fills use <see cref="Left"/> or <see cref="Right"/>,
/// vertical fills <see cref="Bottom"/> or <see cref="Top"/>; a radial fill starts at the middle of the named side.
/// An origin that does not fit the method means that method's first one (left, bottom).
/// </summary>
public enum ImageFillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
