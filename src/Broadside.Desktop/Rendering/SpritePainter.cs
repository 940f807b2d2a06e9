/*
 * Paints small icons from circles, rectangles and triangles, with sizes given as fractions of the
 * box so they scale with it. TryDraw picks a routine by sprite name, and the routines share the
 * coin, arrow and colour helpers. Each icon is fitted to the box's shorter side and centred, so a
 * wide or tall box does not distort it. Later shapes cover earlier ones, which makes the order of
 * the draw calls part of each picture. Nothing is kept between calls, and the Raylib calls need a
 * frame being drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// Draws the game's named interface pictures with Raylib shapes in a window-pixel box: a coin, and the upgrade
/// icons (income: a stack of coins; starting level: a rising arrow; boats: a sailing boat). The image colour tints
/// the light parts; fixed darker tones give the shapes depth. Unknown names are not drawn here.
/// </summary>
internal static class SpritePainter
{
    /// <summary>
    /// These names are the case labels in TryDraw, matched exactly and with regard to case.
    /// </summary>
    public const string Coin = "Coin";
    public const string IconIncome = "IconIncome";
    public const string IconStartingLevel = "IconStartingLevel";
    public const string IconBoats = "IconBoats";

    private static readonly Color Gold = new(255, 197, 61, 255);
    private static readonly Color GoldDark = new(201, 133, 18, 255);
    private static readonly Color GoldLight = new(255, 228, 140, 255);
    private static readonly Color Shadow = new(10, 20, 45, 90);

    /// <summary>
    /// A false result means nothing was drawn, so the caller can handle the name in another way.
    /// </summary>
    public static bool TryDraw(string sprite, Rectangle box, Color color)
    {
        switch (sprite)
        {
            case Coin:
                DrawCoin(Center(box), MathF.Min(box.Width, box.Height) * 0.5f, color);
                return true;
            case IconIncome:
                DrawIncome(box, color);
                return true;
            case IconStartingLevel:
                DrawStartingLevel(box, color);
                return true;
            case IconBoats:
                DrawBoat(box, color);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Four discs are stacked from large to small, the upper ones shifted up to suggest thickness.
    /// The gold disc reaches 0.96 of the radius above the centre but only 0.84 below, leaving a
    /// dark rim of 0.04 at the top and 0.16 at the bottom.
    /// </summary>
    private static void DrawCoin(Vector2 center, float radius, Color tint)
    {
        var alpha = tint.A;
        Raylib.DrawCircleV(center, radius, WithAlpha(GoldDark, alpha));
        Raylib.DrawCircleV(center - new Vector2(0, radius * 0.06f), radius * 0.9f, Multiply(Gold, tint));
        Raylib.DrawCircleV(center - new Vector2(0, radius * 0.06f), radius * 0.62f, WithAlpha(GoldDark, alpha));
        Raylib.DrawCircleV(center - new Vector2(0, radius * 0.1f), radius * 0.54f, Multiply(GoldLight, tint));
        // A star-like glint in the middle: two crossed bars.
        var c = center - new Vector2(0, radius * 0.1f);
        var w = radius * 0.14f;
        var h = radius * 0.6f;
        Raylib.DrawRectangleRec(new Rectangle(c.X - w * 0.5f, c.Y - h * 0.5f, w, h), WithAlpha(GoldDark, alpha));
        // The crossbar is 0.6 of the upright's length, so its left edge lies h * 0.3 from the
        // middle; change both factors together.
        Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.3f, c.Y - w * 0.5f, h * 0.6f, w), WithAlpha(GoldDark, alpha));
    }

    private static void DrawIncome(Rectangle box, Color tint)
    {
        var s = MathF.Min(box.Width, box.Height);
        // Centres the square of side s in the box: a 100 by 60 box gives s = 60 and moves the
        // origin 20 pixels right.
        var origin = new Vector2(box.X + (box.Width - s) * 0.5f, box.Y + (box.Height - s) * 0.5f);
        // Three coins seen edge-on in a stack, and one standing in front.
        for (var i = 0; i < 3; i++)
        {
            // Coins go from the bottom up, at 0.78, 0.65 and 0.52 of the square. Each is 0.16 high
            // but only 0.13 above the last, so it overlaps the one below and has to be drawn after
            // it.
            var y = origin.Y + s * (0.78f - i * 0.13f);
            var rect = new Rectangle(origin.X + s * 0.06f, y - s * 0.08f, s * 0.5f, s * 0.16f);
            Raylib.DrawRectangleRounded(rect, 1f, 8, WithAlpha(GoldDark, tint.A));
            Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y - s * 0.03f, rect.Width, rect.Height * 0.8f), 1f, 8, WithAlpha(Gold, tint.A));
        }
        // White with the tint's alpha keeps the coin gold while it still fades with the icon; only
        // the arrow takes the tint's hue.
        DrawCoin(origin + new Vector2(s * 0.66f, s * 0.58f), s * 0.3f, WithAlpha(Color.White, tint.A));
        // An up arrow over the stack: more coins per pickup.
        DrawArrow(new Vector2(origin.X + s * 0.31f, origin.Y + s * 0.08f), s * 0.36f, s * 0.3f, tint);
    }

    private static void DrawStartingLevel(Rectangle box, Color tint)
    {
        var s = MathF.Min(box.Width, box.Height);
        var origin = new Vector2(box.X + (box.Width - s) * 0.5f, box.Y + (box.Height - s) * 0.5f);
        // Three steps rising to the right with an arrow above: start higher.
        for (var i = 0; i < 3; i++)
        {
            // Heights are 0.22, 0.42 and 0.62 of the square. Subtracting h from 0.92 puts all
            // three steps on one base line, and the 0.29 spacing leaves gaps of 0.04 between them.
            var h = s * (0.22f + i * 0.2f);
            var rect = new Rectangle(origin.X + s * (0.08f + i * 0.29f), origin.Y + s * 0.92f - h, s * 0.25f, h);
            Raylib.DrawRectangleRounded(new Rectangle(rect.X + s * 0.02f, rect.Y + s * 0.02f, rect.Width, rect.Height), 0.25f, 6, Shadow);
            Raylib.DrawRectangleRounded(rect, 0.25f, 6, tint);
        }
        DrawArrow(new Vector2(origin.X + s * 0.3f, origin.Y + s * 0.04f), s * 0.34f, s * 0.3f, tint);
    }

    private static void DrawBoat(Rectangle box, Color tint)
    {
        var s = MathF.Min(box.Width, box.Height);
        var o = new Vector2(box.X + (box.Width - s) * 0.5f, box.Y + (box.Height - s) * 0.5f);
        // Maps fractions of the square, with y down, to window pixels.
        Vector2 P(float x, float y) => o + new Vector2(x * s, y * s);
        // Two sails on a mast, a hull, and a wave under it.
        Raylib.DrawRectangleRec(new Rectangle(P(0.47f, 0.08f).X, P(0.47f, 0.08f).Y, s * 0.05f, s * 0.6f), tint);
        // Raylib expects triangle corners in counter-clockwise order as seen on screen and may
        // cull the others, so keep the order when moving points.
        Raylib.DrawTriangle(P(0.44f, 0.12f), P(0.12f, 0.62f), P(0.44f, 0.62f), tint);
        Raylib.DrawTriangle(P(0.55f, 0.18f), P(0.55f, 0.62f), P(0.82f, 0.62f), tint);
        // The hull is a four-cornered shape split along the line from bottom left to top right;
        // the two triangles share that edge without overlapping, so a translucent tint stays even.
        Raylib.DrawTriangle(P(0.04f, 0.68f), P(0.2f, 0.88f), P(0.96f, 0.68f), tint);
        Raylib.DrawTriangle(P(0.2f, 0.88f), P(0.8f, 0.88f), P(0.96f, 0.68f), tint);
        Raylib.DrawRectangleRounded(new Rectangle(P(0.02f, 0.92f).X, P(0.02f, 0.92f).Y, s * 0.96f, s * 0.06f), 1f, 8, WithAlpha(tint, (byte)(tint.A * 0.7f)));
    }

    /// <summary>
    /// Top is the arrow's tip, and the head takes 55 percent of the height.
    /// </summary>
    private static void DrawArrow(Vector2 top, float width, float height, Color tint)
    {
        var head = height * 0.55f;
        var a = top;
        var b = top + new Vector2(-width * 0.5f, head);
        var c = top + new Vector2(width * 0.5f, head);
        var shadow = new Vector2(width * 0.05f, width * 0.05f);
        Raylib.DrawTriangle(a + shadow, b + shadow, c + shadow, Shadow);
        Raylib.DrawTriangle(a, b, c, tint);
        var stem = width * 0.34f;
        // The stem starts one pixel inside the head so that rounding leaves no gap between them.
        // For a height of 30 the head ends at 16.5 and the stem runs from 15.5 to 29.
        Raylib.DrawRectangleRec(new Rectangle(top.X - stem * 0.5f, top.Y + head - 1f, stem, height - head), tint);
    }

    private static Vector2 Center(Rectangle box) => new(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);

    /// <summary>
    /// Scales the colour's own alpha instead of replacing it: Shadow's 90 with alpha 128 gives 45.
    /// Bytes are widened to int before multiplying, so the product cannot overflow.
    /// </summary>
    private static Color WithAlpha(Color c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));

    /// <summary>
    /// Tints channel by channel, with 255 as one: white leaves a colour unchanged and black turns
    /// it black.
    /// </summary>
    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
