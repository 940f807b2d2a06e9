using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;

namespace Broadside.Game.Art;

/// <summary>
/// Everything on the track and in the end scene besides ships: gate posts and boards, coins, arrows, rocks,
/// bombs, buoys, cannonballs, the treasure chest (body and lid apart, so the lid can open), pirates in parts
/// (so they can dance), and the sea surface. Built once and shared.
/// </summary>
public static class PropModels
{
    private static readonly Lazy<Mesh> s_gateFrame = new(BuildGateFrame);
    private static readonly Lazy<Mesh> s_gateBoard = new(() => new MeshBuilder().Box(new Vector3(0, 1.6f, 0), new Vector3(4.6f, 3.0f, 0.12f), Color.White).Build("Gate board"));
    private static readonly Lazy<Mesh> s_coin = new(BuildCoin);
    private static readonly Lazy<Mesh> s_arrow = new(BuildArrow);
    private static readonly Lazy<Mesh> s_rock = new(BuildRock);
    private static readonly Lazy<Mesh> s_bomb = new(BuildBomb);
    private static readonly Lazy<Mesh> s_buoy = new(BuildBuoy);
    private static readonly Lazy<Mesh> s_cannonball = new(() => new MeshBuilder().Sphere(Vector3.Zero, 0.28f, Palette.Iron, 8, 6).Build("Cannonball"));
    private static readonly Lazy<Mesh> s_chestBody = new(BuildChestBody);
    private static readonly Lazy<Mesh> s_chestLid = new(BuildChestLid);
    private static readonly Lazy<Mesh> s_gold = new(BuildGoldPile);
    private static readonly Lazy<Mesh> s_pirateBody = new(BuildPirateBody);
    private static readonly Lazy<Mesh> s_pirateArm = new(BuildPirateArm);
    private static readonly Lazy<Mesh> s_sea = new(BuildSea);
    private static readonly Lazy<Mesh> s_island = new(BuildIsland);

    /// <summary>Two posts and a top bar; the board goes between them. The gate is 5 units wide, centred on x = 0.</summary>
    public static Mesh GateFrame => s_gateFrame.Value;

    /// <summary>The white board a gate tints green or red with a transparent material.</summary>
    public static Mesh GateBoard => s_gateBoard.Value;

    public static Mesh Coin => s_coin.Value;

    /// <summary>An arrow pointing up (+y) in the x-y plane; turn it 180° about z for down. White, to be tinted.</summary>
    public static Mesh Arrow => s_arrow.Value;

    public static Mesh Rock => s_rock.Value;

    public static Mesh Bomb => s_bomb.Value;

    public static Mesh Buoy => s_buoy.Value;

    public static Mesh Cannonball => s_cannonball.Value;

    public static Mesh ChestBody => s_chestBody.Value;

    /// <summary>The lid with its hinge on the local origin: rotate about x to open (negative opens backwards).</summary>
    public static Mesh ChestLid => s_chestLid.Value;

    public static Mesh GoldPile => s_gold.Value;

    /// <summary>A pirate without arms, feet on the origin, facing +z.</summary>
    public static Mesh PirateBody => s_pirateBody.Value;

    /// <summary>An arm hanging down from its shoulder at the origin.</summary>
    public static Mesh PirateArm => s_pirateArm.Value;

    /// <summary>A low sandy island, its beach at the water line, 12 units across.</summary>
    public static Mesh Island => s_island.Value;

    /// <summary>The sea: a 3120-unit square, finely divided near its centre for the waves, coarse beyond.</summary>
    public static Mesh Sea => s_sea.Value;

    private static Mesh BuildGateFrame()
    {
        var b = new MeshBuilder();
        for (var side = -1; side <= 1; side += 2)
        {
            // Thin posts and small knobs: a few pixels across on screen, so few segments (30 gates are in view at once).
            b.Cylinder(new Vector3(side * 2.45f, 1.5f, 0), 0.2f, 0.16f, 3.6f, Palette.White, 8);
            b.Cylinder(new Vector3(side * 2.45f, 0.0f, 0), 0.45f, 0.38f, 0.5f, Palette.Red, 10);
            b.Sphere(new Vector3(side * 2.45f, 3.4f, 0), 0.26f, Palette.PlayerAccent, 8, 5);
        }
        b.Box(new Vector3(0, 3.15f, 0), new Vector3(4.9f, 0.22f, 0.22f), Palette.White);
        return b.Build("Gate frame");
    }

    private static Mesh BuildCoin()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.55f, 0.55f, 0.14f, Palette.Gold, 16, new Vector3(90, 0, 0));
        b.Cylinder(Vector3.Zero, 0.38f, 0.38f, 0.17f, Palette.GoldDark, 16, new Vector3(90, 0, 0));
        b.Box(new Vector3(0, 0, 0), new Vector3(0.12f, 0.42f, 0.19f), Palette.Gold);
        return b.Build("Coin");
    }

    private static Mesh BuildArrow()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -0.3f, 0), new Vector3(0.45f, 0.9f, 0.2f), Color.White);
        Vector3 l = new(-0.75f, 0.15f, 0), r = new(0.75f, 0.15f, 0), t = new(0, 0.95f, 0);
        var front = new Vector3(0, 0, -0.1f);
        var back = new Vector3(0, 0, 0.1f);
        b.Triangle(l + front, t + front, r + front, Color.White);
        b.Triangle(l + back, r + back, t + back, Color.White);
        b.Quad(l + front, l + back, t + back, t + front, Color.White);
        b.Quad(t + front, t + back, r + back, r + front, Color.White);
        b.Quad(r + front, r + back, l + back, l + front, Color.White);
        return b.Build("Arrow");
    }

    private static Mesh BuildRock()
    {
        var b = new MeshBuilder();
        b.Sphere(new Vector3(0, 0.3f, 0), new Vector3(1.3f, 1.1f, 1.2f), Palette.Rock, 7, 5, smooth: false);
        b.Sphere(new Vector3(0.9f, 0.1f, 0.4f), new Vector3(0.7f, 0.6f, 0.6f), Palette.RockDark, 6, 4, smooth: false);
        b.Sphere(new Vector3(-0.7f, 0.0f, -0.5f), new Vector3(0.6f, 0.5f, 0.7f), Palette.RockDark, 6, 4, smooth: false);
        b.Sphere(new Vector3(0.1f, 1.1f, 0.1f), new Vector3(0.5f, 0.3f, 0.45f), Palette.Rock.Scaled(1.15f), 6, 4, smooth: false);
        return b.Build("Rock");
    }

    private static Mesh BuildBomb()
    {
        var b = new MeshBuilder();
        b.Sphere(new Vector3(0, 0.6f, 0), 0.62f, Palette.Black, 14, 9);
        b.Sphere(new Vector3(0.2f, 0.85f, -0.45f), 0.14f, Colors.FromRgb(0x5A5D66), 8, 5);
        b.Cylinder(new Vector3(0, 1.25f, 0), 0.2f, 0.2f, 0.18f, Palette.Iron, 10);
        b.Cylinder(new Vector3(0.06f, 1.48f, 0), 0.04f, 0.32f, Palette.Deck, 6, new Vector3(0, 0, -18));
        b.Sphere(new Vector3(0.12f, 1.66f, 0), 0.1f, Colors.FromRgb(0xFFB03A), 6, 4);
        return b.Build("Bomb");
    }

    private static Mesh BuildBuoy()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0.1f, 0), 0.45f, 0.35f, 0.5f, Palette.Red, 12);
        b.Cylinder(new Vector3(0, 0.5f, 0), 0.35f, 0.28f, 0.3f, Palette.White, 12);
        b.Cylinder(new Vector3(0, 0.8f, 0), 0.28f, 0.2f, 0.3f, Palette.Red, 12);
        b.Cone(new Vector3(0, 1.1f, 0), 0.2f, 0.3f, Palette.PlayerAccent, 10);
        return b.Build("Buoy");
    }

    private static Mesh BuildChestBody()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(2.0f, 1.1f, 1.3f), Palette.Wood);
        b.Box(new Vector3(-0.7f, 0.55f, 0), new Vector3(0.18f, 1.14f, 1.34f), Palette.GoldDark);
        b.Box(new Vector3(0.7f, 0.55f, 0), new Vector3(0.18f, 1.14f, 1.34f), Palette.GoldDark);
        b.Box(new Vector3(0, 0.75f, 0.67f), new Vector3(0.3f, 0.36f, 0.06f), Palette.Gold);
        return b.Build("Chest");
    }

    private static Mesh BuildChestLid()
    {
        var b = new MeshBuilder();
        // Hinge along the back top edge at the origin; the lid extends toward +z (the front).
        b.Cylinder(new Vector3(0, 0, 0.65f), 0.65f, 0.65f, 2.0f, Palette.WoodLight, 10, new Vector3(0, 0, 90));
        b.Cylinder(new Vector3(-0.7f, 0, 0.65f), 0.67f, 0.67f, 0.18f, Palette.GoldDark, 10, new Vector3(0, 0, 90));
        b.Cylinder(new Vector3(0.7f, 0, 0.65f), 0.67f, 0.67f, 0.18f, Palette.GoldDark, 10, new Vector3(0, 0, 90));
        return b.Build("Chest lid");
    }

    private static Mesh BuildGoldPile()
    {
        var b = new MeshBuilder();
        b.Sphere(new Vector3(0, 0.9f, 0), new Vector3(0.85f, 0.35f, 0.5f), Palette.Gold, 10, 6);
        for (var i = 0; i < 7; i++)
        {
            var a = i * 0.9f;
            b.Cylinder(new Vector3(MathF.Cos(a) * 0.6f, 1.05f + (i % 3) * 0.08f, MathF.Sin(a) * 0.35f), 0.2f, 0.2f, 0.06f, Palette.Gold, 10, new Vector3(20 * (i % 3), 0, 15 * (i % 2)));
        }
        return b.Build("Gold");
    }

    private static Mesh BuildPirateBody()
    {
        var b = new MeshBuilder();
        var pants = Colors.FromRgb(0x2D3A8C);
        b.Box(new Vector3(-0.2f, 0.45f, 0), new Vector3(0.3f, 0.9f, 0.34f), pants);
        b.Box(new Vector3(0.2f, 0.45f, 0), new Vector3(0.3f, 0.9f, 0.34f), pants);
        b.Box(new Vector3(-0.2f, 0.06f, 0.08f), new Vector3(0.32f, 0.14f, 0.5f), Palette.Black);
        b.Box(new Vector3(0.2f, 0.06f, 0.08f), new Vector3(0.32f, 0.14f, 0.5f), Palette.Black);
        // Striped shirt.
        for (var i = 0; i < 4; i++)
            b.Cylinder(new Vector3(0, 1.0f + i * 0.18f, 0), 0.42f - i * 0.02f, 0.4f - i * 0.02f, 0.18f, i % 2 == 0 ? Palette.Red : Palette.White, 12);
        b.Box(new Vector3(0, 0.95f, 0), new Vector3(0.86f, 0.12f, 0.5f), Palette.Black);
        b.Box(new Vector3(0, 0.95f, 0.25f), new Vector3(0.18f, 0.16f, 0.04f), Palette.Gold);
        b.Sphere(new Vector3(0, 1.95f, 0), 0.36f, Palette.Skin, 12, 8);
        b.Sphere(new Vector3(0, 2.08f, -0.02f), new Vector3(0.39f, 0.22f, 0.39f), Palette.Red, 12, 6);
        b.Box(new Vector3(0.13f, 1.98f, 0.33f), new Vector3(0.16f, 0.12f, 0.04f), Palette.Black);
        b.Box(new Vector3(0, 2.0f, 0.34f), new Vector3(0.7f, 0.03f, 0.02f), new Vector3(0, 0, -18), Palette.Black);
        b.Sphere(new Vector3(-0.13f, 1.98f, 0.32f), 0.05f, Palette.Black, 6, 4);
        b.Box(new Vector3(0, 1.78f, 0.3f), new Vector3(0.5f, 0.12f, 0.1f), Colors.FromRgb(0x6B3A1E));
        return b.Build("Pirate");
    }

    private static Mesh BuildPirateArm()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, -0.3f, 0), 0.12f, 0.11f, 0.6f, Palette.Red, 8);
        b.Sphere(new Vector3(0, -0.66f, 0), 0.13f, Palette.Skin, 8, 5);
        return b.Build("Pirate arm");
    }

    private static Mesh BuildIsland()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, -0.2f, 0), 6f, 5.2f, 1.2f, Colors.FromRgb(0xF2D58A), 14, smooth: false);
        b.Cylinder(new Vector3(0, 0.5f, 0), 5.2f, 4.4f, 0.25f, Colors.FromRgb(0xF7E2A6), 14, smooth: false);
        b.Sphere(new Vector3(4.2f, 0.6f, 2.8f), new Vector3(0.7f, 0.5f, 0.6f), Palette.Rock, 6, 4, smooth: false);
        return b.Build("Island");
    }

    private static Mesh BuildSea()
    {
        var b = new MeshBuilder();
        // A fine grid where the waves are seen, surrounded by coarse tiles out to the horizon.
        const float fine = 240f;
        b.Plane(new Vector3(0, 0, 90f), fine, fine, Palette.Sea, 72);
        const int tiles = 13;
        const int middle = tiles / 2;
        for (var i = 0; i < tiles; i++)
        {
            for (var j = 0; j < tiles; j++)
            {
                if (i == middle && j == middle) continue;
                b.Plane(new Vector3((i - middle) * fine, 0, 90f + (j - middle) * fine), fine, fine, Palette.Sea, 1);
            }
        }
        return b.Build("Sea");
    }
}
