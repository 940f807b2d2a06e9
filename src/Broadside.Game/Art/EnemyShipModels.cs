/*
 * Builds three ship meshes out of ModelKit parts and hands them out by type number through
 * ForType. Each mesh sits in a Lazy, so its builder runs on the first request and later requests
 * share that Mesh. Within a builder, the deck height given to Hull is repeated as a literal in the
 * gun row and mast feet, and the flag stands at deck height plus mast height, so these numbers
 * have to change together.
 */
using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;

namespace Broadside.Game.Art;

/// <summary>The pirates' ships in three types, in pirate colours: black and red hulls, dark sails, skull flags. Bow toward +z.</summary>
public static class EnemyShipModels
{
    private static readonly Color PirateHull = Colors.FromRgb(0x2A2730);
    private static readonly Color PirateRed = Colors.FromRgb(0xC62828);
    private static readonly Color PirateSailRed = Colors.FromRgb(0xA3201F);
    private static readonly Color PirateSailBlack = Colors.FromRgb(0x33303A);
    private static readonly Color PiratePurple = Colors.FromRgb(0x5B2A86);
    private static readonly Color Bone = Colors.FromRgb(0xF4EEDC);

    private static readonly Lazy<Mesh> s_raider = new(Raider);
    private static readonly Lazy<Mesh> s_corsair = new(Corsair);
    private static readonly Lazy<Mesh> s_dreadnought = new(Dreadnought);

    /// <summary>
    /// ForType clamps to this range: -1 gives the raider, 7 the dreadnought. A higher count also
    /// needs its own switch arm, since the last arm catches every remaining number.
    /// </summary>
    public const int TypeCount = 3;

    /// <summary>
    /// Same order as the type numbers; the builders take their mesh names from here by index.
    /// </summary>
    public static readonly string[] TypeNames = ["Raider", "Corsair", "Dreadnought"];

    /// <summary>Type 0: a fast red-sailed raider; 1: a black corsair with purple trim; 2: a three-masted dreadnought.</summary>
    public static Mesh ForType(int type) => Math.Clamp(type, 0, TypeCount - 1) switch
    {
        0 => s_raider.Value,
        1 => s_corsair.Value,
        _ => s_dreadnought.Value,
    };

    private static Mesh Raider()
    {
        var b = new MeshBuilder();
        ModelKit.Hull(b, 5.0f, 1.9f, 0.7f, 0.45f, PirateHull, PirateRed, Palette.WoodDark, 0.2f);
        ModelKit.Broadside(b, 2, -1.0f, 0.6f, 0.7f, 0.65f, 0.42f, Palette.Iron, Palette.WoodDark);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 0.7f, 0.4f), 3.8f, 1.9f, 2, PirateSailRed, Palette.WoodDark, PirateHull);
        // The height counts from the mast foot, so the sail peaks at 0.7 + 2.4 = 3.1; its boom
        // ends at z = -2.3, just inside the stern at -2.5.
        ModelKit.TriangleSail(b, new Vector3(0, 0.7f, -0.9f), 2.4f, 1.4f, PirateSailRed);
        ModelKit.Flag(b, new Vector3(0, 4.5f, 0.4f), 0.7f, Palette.Black, Bone);
        return b.Build(TypeNames[0]);
    }

    private static Mesh Corsair()
    {
        var b = new MeshBuilder();
        ModelKit.Hull(b, 6.0f, 2.3f, 0.85f, 0.55f, PirateHull, PiratePurple, Palette.WoodDark, 0.4f);
        b.Box(new Vector3(0, 1.35f, -2.3f), new Vector3(1.7f, 0.5f, 1.1f), PirateHull);
        // Ports take the same count and z range as the guns below, which puts both at z = -1.4,
        // -0.1 and 1.2.
        ModelKit.GunPorts(b, 3, -1.4f, 1.2f, 0.5f, 1.06f, 0.24f, PirateRed);
        ModelKit.Broadside(b, 3, -1.4f, 1.2f, 0.85f, 0.85f, 0.45f, Palette.Iron, Palette.WoodDark);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 0.85f, 1.1f), 4.2f, 2.1f, 2, PirateSailBlack, Palette.WoodDark, PirateRed);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 0.85f, -0.9f), 3.9f, 1.9f, 2, PirateSailBlack, Palette.WoodDark);
        ModelKit.Flag(b, new Vector3(0, 5.05f, 1.1f), 0.8f, Palette.Black, Bone);
        return b.Build(TypeNames[1]);
    }

    private static Mesh Dreadnought()
    {
        var b = new MeshBuilder();
        ModelKit.Hull(b, 7.6f, 2.8f, 1.2f, 0.75f, PirateRed.Scaled(0.6f), Palette.Black, Palette.WoodDark, 0.7f);
        b.Box(new Vector3(0, 2.1f, -3.0f), new Vector3(2.2f, 0.9f, 1.5f), PirateHull);
        // Roof slab: the cabin's top is 2.1 + 0.45 = 2.55, exactly where this slab's underside
        // lies.
        b.Box(new Vector3(0, 2.6f, -3.0f), new Vector3(2.3f, 0.1f, 1.6f), PirateRed);
        ModelKit.GunPorts(b, 4, -2.0f, 1.8f, 0.6f, 1.3f, 0.26f, Palette.GoldDark);
        ModelKit.Broadside(b, 4, -2.0f, 1.8f, 1.2f, 1.05f, 0.5f, Palette.Iron, Palette.WoodDark);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 1.2f, 2.0f), 4.8f, 2.4f, 2, PirateSailBlack, Palette.WoodDark);
        // The tallest mast carries the flag: 1.2 + 6.0 = 7.2. The stripe colour marks only its
        // lowest sail.
        ModelKit.MastWithSquareSails(b, new Vector3(0, 1.2f, 0.2f), 6.0f, 2.9f, 3, PirateSailRed, Palette.WoodDark, PirateHull);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 1.2f, -1.6f), 4.6f, 2.2f, 2, PirateSailBlack, Palette.WoodDark);
        ModelKit.Flag(b, new Vector3(0, 7.2f, 0.2f), 0.9f, Palette.Black, Bone);
        return b.Build(TypeNames[2]);
    }
}
