namespace Broadside.Engine.Interface;

/// <summary>How an <see cref="Image"/> shows a fill amount below 1.</summary>
public enum ImageFillMethod
{
    /// <summary>A strip growing from the left or right edge.</summary>
    Horizontal,

    /// <summary>A strip growing from the bottom or top edge.</summary>
    Vertical,

    /// <summary>A sector sweeping round the centre from the origin's side.</summary>
    Radial360,
}
