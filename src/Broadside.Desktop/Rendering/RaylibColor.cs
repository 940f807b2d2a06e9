/*
 * Converts engine colours with float channels to Raylib's byte channels, optionally scaling alpha
 * first.
 */
using EngineColor = Broadside.Engine.Interface.Color;

namespace Broadside.Desktop.Rendering;

internal static class RaylibColor
{
    public static Raylib_cs.Color From(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color From(EngineColor c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>
    /// The cast truncates, so adding 0.5 rounds to nearest: 0.5 becomes 127.5 + 0.5 = 128.
    /// </summary>
    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
