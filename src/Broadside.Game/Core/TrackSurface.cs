using Broadside.Engine.Scene;

namespace Broadside.Game.Core;

/// <summary>The water strip of a level: from z = 0 to <see cref="length"/>, <see cref="width"/> wide, centred on x = 0.</summary>
public sealed class TrackSurface : Component
{
    public float length;

    public float width;
}
