using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;

namespace Broadside.Game.Art;

/// <summary>The parts ships are made of: hulls, masts with sails, cannons, flags, railings.</summary>
public static class ModelKit
{
    /// <summary>
    /// A hull along +z (bow forward), its deck at <paramref name="deckHeight"/>, keel at
    /// <paramref name="keelDepth"/> below the water line: flat transom at the stern, tapering to a point at the bow,
    /// a coloured band along the top of the sides and a deck of planks.
    /// </summary>
    public static void Hull(MeshBuilder b, float length, float width, float deckHeight, float keelDepth,
        Color side, Color band, Color deck, float sternRise = 0f)
    {
        const int stations = 9;
        Span<Vector3> deckLeft = stackalloc Vector3[stations];
        Span<Vector3> deckRight = stackalloc Vector3[stations];
        Span<Vector3> bandLeft = stackalloc Vector3[stations];
        Span<Vector3> bandRight = stackalloc Vector3[stations];
        Span<Vector3> keelLeft = stackalloc Vector3[stations];
        Span<Vector3> keelRight = stackalloc Vector3[stations];
        for (var i = 0; i < stations; i++)
        {
            var t = i / (float)(stations - 1);
            var z = -length * 0.5f + length * t;
            var w = width * 0.5f * (t < 0.55f ? 0.86f + 0.14f * t / 0.55f : MathF.Cos((t - 0.55f) / 0.45f * MathF.PI * 0.5f));
            w = MathF.Max(w, 0.001f);
            var top = deckHeight + (t < 0.2f ? sternRise * (1f - t / 0.2f) : 0f) + (t > 0.8f ? (t - 0.8f) * 0.6f * deckHeight : 0f);
            var keel = -keelDepth * (t > 0.7f ? 1f - (t - 0.7f) / 0.3f * 0.7f : 1f);
            var bandY = top - MathF.Min(0.35f, (top - keel) * 0.25f);
            deckLeft[i] = new Vector3(-w, top, z);
            deckRight[i] = new Vector3(w, top, z);
            bandLeft[i] = new Vector3(-w * 0.98f, bandY, z);
            bandRight[i] = new Vector3(w * 0.98f, bandY, z);
            keelLeft[i] = new Vector3(-w * 0.45f, keel, z);
            keelRight[i] = new Vector3(w * 0.45f, keel, z);
        }
        for (var i = 0; i < stations - 1; i++)
        {
            // Left side faces -x, right side +x; band on top, planking below, then the bottom and the deck.
            b.Quad(bandLeft[i], bandLeft[i + 1], deckLeft[i + 1], deckLeft[i], band);
            b.Quad(keelLeft[i], keelLeft[i + 1], bandLeft[i + 1], bandLeft[i], side);
            b.Quad(bandRight[i], deckRight[i], deckRight[i + 1], bandRight[i + 1], band);
            b.Quad(keelRight[i], bandRight[i], bandRight[i + 1], keelRight[i + 1], side);
            b.Quad(keelLeft[i], keelRight[i], keelRight[i + 1], keelLeft[i + 1], side.Scaled(0.8f));
            b.Quad(deckRight[i], deckLeft[i], deckLeft[i + 1], deckRight[i + 1], i % 2 == 0 ? deck : deck.Scaled(0.94f));
        }
        // Transom.
        b.Quad(deckRight[0], bandRight[0], bandLeft[0], deckLeft[0], band);
        b.Quad(bandRight[0], keelRight[0], keelLeft[0], bandLeft[0], side.Scaled(0.9f));
    }

    /// <summary>A mast standing on the deck at <paramref name="foot"/> with <paramref name="tiers"/> square sails stacked up it.</summary>
    public static void MastWithSquareSails(MeshBuilder b, Vector3 foot, float height, float sailWidth, int tiers, Color sail, Color wood, Color? stripe = null)
    {
        b.Cylinder(foot + new Vector3(0, height * 0.5f, 0), 0.09f * MathF.Sqrt(height), 0.06f * MathF.Sqrt(height), height, wood, 8);
        var tierHeight = height * 0.78f / tiers;
        for (var i = 0; i < tiers; i++)
        {
            var bottom = foot.Y + height * 0.18f + i * tierHeight;
            var w = sailWidth * (1f - 0.16f * i);
            var h = tierHeight * 0.86f;
            var center = new Vector3(foot.X, bottom + h * 0.5f, foot.Z + 0.12f);
            // Yard, then a sail bellied forward: a wedge thicker at the middle than the edges.
            b.Box(new Vector3(foot.X, bottom + h + 0.04f, foot.Z), new Vector3(w * 1.12f, 0.08f, 0.08f), wood);
            BelliedSail(b, center, w, h, 0.22f * w / 2f, sail);
            if (stripe is { } s && i == 0) b.Box(center + new Vector3(0, 0, 0.2f * w / 2f + 0.01f), new Vector3(w * 0.9f, h * 0.22f, 0.02f), s);
        }
    }

    /// <summary>A sail of width × height centred at <paramref name="center"/>, bulging by <paramref name="belly"/> toward +z.</summary>
    public static void BelliedSail(MeshBuilder b, Vector3 center, float width, float height, float belly, Color color)
    {
        const int columns = 4;
        for (var i = 0; i < columns; i++)
        {
            var x0 = -width * 0.5f + width * i / columns;
            var x1 = -width * 0.5f + width * (i + 1) / columns;
            var z0 = belly * MathF.Sin(MathF.PI * i / columns);
            var z1 = belly * MathF.Sin(MathF.PI * (i + 1) / columns);
            var shade = i % 2 == 0 ? color : color.Scaled(0.95f);
            Vector3 a = center + new Vector3(x0, -height * 0.5f, z0), bb = center + new Vector3(x1, -height * 0.5f, z1);
            Vector3 c = center + new Vector3(x1, height * 0.5f, z1 * 0.6f), d = center + new Vector3(x0, height * 0.5f, z0 * 0.6f);
            b.Quad(a, bb, c, d, shade);
            b.Quad(a, d, c, bb, shade.Scaled(0.96f));
        }
    }

    /// <summary>A triangular fore-and-aft sail from the mast at <paramref name="foot"/> back along the boom.</summary>
    public static void TriangleSail(MeshBuilder b, Vector3 mastFoot, float height, float length, Color color, bool forward = false)
    {
        var dir = forward ? 1f : -1f;
        var low = mastFoot + new Vector3(0, 0.35f, 0);
        var top = mastFoot + new Vector3(0, height, 0);
        var aft = mastFoot + new Vector3(0.15f, 0.35f, dir * length);
        b.Triangle(low, top, aft, color);
        b.Triangle(low, aft, top, color.Scaled(0.88f));
    }

    /// <summary>A cannon on a carriage pointing out to the side (<paramref name="side"/> −1 left, +1 right).</summary>
    public static void Cannon(MeshBuilder b, Vector3 at, float size, float side, Color iron, Color wood)
    {
        b.Box(at + new Vector3(0, size * 0.15f, 0), new Vector3(size * 0.7f, size * 0.3f, size * 0.6f), wood);
        b.Cylinder(at + new Vector3(side * size * 0.35f, size * 0.42f, 0), size * 0.2f, size * 0.16f, size * 1.1f, iron, 8, new Vector3(0, 0, -side * 90f));
    }

    /// <summary>A flag on a short pole at the top of a mast.</summary>
    public static void Flag(MeshBuilder b, Vector3 top, float size, Color color, Color? emblem = null)
    {
        b.Cylinder(top + new Vector3(0, size * 0.4f, 0), 0.03f, size * 0.8f, Palette.WoodDark, 6);
        var c = top + new Vector3(0, size * 0.6f, -size * 0.55f);
        b.Box(c, new Vector3(0.03f, size * 0.5f, size), color);
        if (emblem is { } e)
        {
            b.Box(c + new Vector3(0.02f, 0.02f, 0), new Vector3(0.02f, size * 0.22f, size * 0.22f), e);
            b.Box(c + new Vector3(-0.02f, 0.02f, 0), new Vector3(0.02f, size * 0.22f, size * 0.22f), e);
        }
    }

    /// <summary>The spar out over the bow, raised 20 degrees, centred at <paramref name="center"/>.</summary>
    public static void Bowsprit(MeshBuilder b, Vector3 center, float thickness, float length) =>
        b.Box(center, new Vector3(thickness, thickness, length), new Vector3(-20, 0, 0), Palette.WoodDark);

    /// <summary>A row of <paramref name="count"/> cannons on each side between two z positions.</summary>
    public static void Broadside(MeshBuilder b, int perSide, float fromZ, float toZ, float y, float halfWidth, float size, Color iron, Color wood)
    {
        for (var i = 0; i < perSide; i++)
        {
            var z = RowZ(i, perSide, fromZ, toZ);
            Cannon(b, new Vector3(-halfWidth, y, z), size, -1f, iron, wood);
            Cannon(b, new Vector3(halfWidth, y, z), size, 1f, iron, wood);
        }
    }

    /// <summary>Gun ports: dark squares along both sides at height <paramref name="y"/>.</summary>
    public static void GunPorts(MeshBuilder b, int perSide, float fromZ, float toZ, float y, float halfWidth, float size, Color color)
    {
        for (var i = 0; i < perSide; i++)
        {
            var z = RowZ(i, perSide, fromZ, toZ);
            b.Box(new Vector3(-halfWidth, y, z), new Vector3(0.06f, size, size), color);
            b.Box(new Vector3(halfWidth, y, z), new Vector3(0.06f, size, size), color);
        }
    }

    // Guns and their ports share one spacing: evenly from fromZ to toZ, or midway when there is one a side.
    private static float RowZ(int i, int perSide, float fromZ, float toZ) =>
        perSide == 1 ? (fromZ + toZ) * 0.5f : fromZ + (toZ - fromZ) * i / (perSide - 1);
}
