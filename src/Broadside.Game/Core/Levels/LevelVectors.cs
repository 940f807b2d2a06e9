using System.Numerics;

namespace Broadside.Game.Core.Levels;

/// <summary>The format's [x, y, z] arrays as vectors; the loader has checked their length.</summary>
public static class LevelVectors
{
    public static Vector3 ToVector3(this float[]? value, Vector3 fallback = default) =>
        value is { Length: 3 } ? new Vector3(value[0], value[1], value[2]) : fallback;
}
