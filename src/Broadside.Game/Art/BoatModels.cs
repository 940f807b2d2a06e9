/*
 * Builds seven low-poly boat meshes from boxes, cylinders and ModelKit parts, one per rank, and
 * hands them out by rank number. ForRank clamps the rank and reads a Lazy, so a boat is modelled
 * on its first request and the same Mesh is returned from then on. LengthOfRank reads a separate
 * table and builds nothing, which is why the builders can call it for their hull length. Names,
 * lengths and builders sit in parallel arrays indexed by rank minus one, so their order must stay
 * in step.
 */
using System.Numerics;
using Broadside.Engine.Rendering;

namespace Broadside.Game.Art;

/// <summary>
/// The player's boat in its seven ranks, each bigger and better armed than the last: raft, rowing boat, sloop,
/// brig, frigate, galleon, ship of the line. Bow toward +z, water line at y = 0. Built once and shared.
/// </summary>
public static class BoatModels
{
    /// <summary>
    /// Upper bound of both clamps, so the name, length and mesh arrays each need this many entries.
    /// Rank 0 gives index 0 and rank 9 gives index 6; raising the count without extending the
    /// arrays makes the top rank index past their ends.
    /// </summary>
    public const int RankCount = 7;

    /// <summary>
    /// Indexed by rank minus one, without a clamp. Each builder also passes its own entry to Build
    /// by a fixed index, so reordering the names means changing those indices too.
    /// </summary>
    public static readonly string[] RankNames = ["Raft", "Rowing boat", "Sloop", "Brig", "Frigate", "Galleon", "Ship of the line"];

    // The raft's longer logs, then each hull's length: the models are built to these.
    private static readonly float[] Lengths = [2.6f, 3.2f, 4.4f, 5.4f, 6.4f, 7.4f, 8.6f];

    /// <summary>
    /// Lazy runs each builder at most once, even when several threads ask together. It also keeps
    /// an exception thrown by a builder and throws it again on later requests rather than retrying.
    /// </summary>
    private static readonly Lazy<Mesh>[] Meshes =
    [
        new(Raft), new(RowingBoat), new(Sloop), new(Brig), new(Frigate), new(Galleon), new(ShipOfTheLine),
    ];

    /// <summary>The model of <paramref name="rank"/> (1 to 7; clamped).</summary>
    public static Mesh ForRank(int rank) => Meshes[Math.Clamp(rank, 1, RankCount) - 1].Value;

    /// <summary>Overall length in world units of the model of a rank, for spacing boats apart.</summary>
    public static float LengthOfRank(int rank) => Lengths[Math.Clamp(rank, 1, RankCount) - 1];

    /// <summary>
    /// The one model that doesn't read its length from the table: the 2.6 comes from its longer
    /// logs, so a change to them has to be copied into Lengths by hand.
    /// </summary>
    private static Mesh Raft()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 5; i++)
        {
            // Five logs centred on x = 0, at -0.8, -0.4, 0, 0.4 and 0.8.
            var x = -0.8f + i * 0.4f;
            // Cylinders stand upright by default, so the 90 degree turn about x lays the log along
            // z. Even logs are 2.4 long and light, odd ones 2.6 and darker, which staggers the
            // ends.
            b.Cylinder(new Vector3(x, 0.12f, 0), 0.19f, 2.4f + (i % 2) * 0.2f, i % 2 == 0 ? Palette.WoodLight : Palette.Wood, 8, new Vector3(90, 0, 0));
        }
        // The two cross beams sit at y = 0.33, low enough to sink slightly into the logs and leave
        // no gap.
        b.Box(new Vector3(0, 0.33f, 0.8f), new Vector3(1.9f, 0.08f, 0.18f), Palette.WoodDark);
        b.Box(new Vector3(0, 0.33f, -0.8f), new Vector3(1.9f, 0.08f, 0.18f), Palette.WoodDark);
        b.Cylinder(new Vector3(0, 1.2f, 0.1f), 0.06f, 1.8f, Palette.WoodDark, 6);
        ModelKit.BelliedSail(b, new Vector3(0, 1.35f, 0.2f), 1.3f, 1.1f, 0.18f, Palette.Sail);
        b.Box(new Vector3(0, 1.35f, 0.32f), new Vector3(1.1f, 0.22f, 0.02f), Palette.PlayerTrim);
        b.Box(new Vector3(0.5f, 0.45f, -0.6f), new Vector3(0.35f, 0.25f, 0.35f), Palette.WoodDark);
        return b.Build(RankNames[0]);
    }

    private static Mesh RowingBoat()
    {
        var b = new MeshBuilder();
        ModelKit.Hull(b, LengthOfRank(2), 1.3f, 0.45f, 0.25f, Palette.Wood, Palette.PlayerTrim, Palette.Deck);
        b.Box(new Vector3(0, 0.55f, 0.2f), new Vector3(1.1f, 0.08f, 0.3f), Palette.WoodDark);
        b.Box(new Vector3(0, 0.55f, -0.7f), new Vector3(1.0f, 0.08f, 0.3f), Palette.WoodDark);
        // Runs for -1 and 1 only. Mirroring across x = 0 flips the x offset and the turns about y
        // and z together; flipping just one would make the oars differ.
        for (var side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * 0.95f, 0.45f, 0.2f), new Vector3(1.2f, 0.06f, 0.08f), new Vector3(0, side * 20f, -side * 12f), Palette.WoodLight);
            // The blade takes the same angles as its shaft and sits lower, 0.33 against 0.45,
            // because the oar slopes down outward.
            b.Box(new Vector3(side * 1.5f, 0.33f, 0.38f), new Vector3(0.35f, 0.04f, 0.18f), new Vector3(0, side * 20f, -side * 12f), Palette.WoodLight);
        }
        b.Cylinder(new Vector3(0, 1.0f, 0.7f), 0.05f, 1.2f, Palette.WoodDark, 6);
        ModelKit.Flag(b, new Vector3(0, 1.5f, 0.7f), 0.5f, Palette.PlayerTrim);
        return b.Build(RankNames[1]);
    }

    private static Mesh Sloop()
    {
        var b = new MeshBuilder();
        ModelKit.Hull(b, LengthOfRank(3), 1.7f, 0.6f, 0.4f, Palette.Wood, Palette.PlayerTrim, Palette.Deck, 0.15f);
        // Foot of the mast, at the hull's 0.6 height; boom, sails and flag are placed relative to
        // it, so moving it moves the whole rig.
        var mast = new Vector3(0, 0.6f, 0.4f);
        // Cylinders are placed by their middle, so half the 3.2 height is added to stand the mast
        // on its foot.
        b.Cylinder(mast + new Vector3(0, 1.6f, 0), 0.09f, 0.07f, 3.2f, Palette.WoodDark, 8);
        b.Box(mast + new Vector3(0, 0.5f, -0.9f), new Vector3(0.07f, 0.07f, 1.9f), Palette.WoodDark);
        // The two sails are shifted 0.02 to either side of the centre line so that they don't lie
        // in one plane.
        ModelKit.TriangleSail(b, mast + new Vector3(0.02f, 0, 0), 3.1f, 1.9f, Palette.Sail);
        ModelKit.TriangleSail(b, mast + new Vector3(-0.02f, 0, 0.1f), 2.6f, 1.6f, Palette.Sail, forward: true);
        ModelKit.Broadside(b, 1, -0.6f, -0.6f, 0.6f, 0.62f, 0.4f, Palette.Iron, Palette.WoodDark);
        ModelKit.Flag(b, mast + new Vector3(0, 3.2f, 0), 0.5f, Palette.PlayerTrim, Palette.PlayerAccent);
        return b.Build(RankNames[2]);
    }

    private static Mesh Brig()
    {
        var b = new MeshBuilder();
        ModelKit.Hull(b, LengthOfRank(4), 2.0f, 0.75f, 0.5f, Palette.Wood, Palette.PlayerTrim, Palette.Deck, 0.25f);
        // The ports repeat the count and z range of the cannons below, which keeps each port under
        // its gun; change both calls together.
        ModelKit.GunPorts(b, 2, -1.2f, 0.6f, 0.45f, 0.93f, 0.22f, Palette.Black);
        ModelKit.Broadside(b, 2, -1.2f, 0.6f, 0.75f, 0.7f, 0.42f, Palette.Iron, Palette.WoodDark);
        // The 0.75 is the hull height again, so the masts stand on it. Only the tallest mast is
        // given the trim colour, here and on the larger ships.
        ModelKit.MastWithSquareSails(b, new Vector3(0, 0.75f, 1.0f), 3.8f, 1.8f, 2, Palette.Sail, Palette.WoodDark, Palette.PlayerTrim);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 0.75f, -0.9f), 3.4f, 1.6f, 2, Palette.Sail, Palette.WoodDark);
        // Starts at z = 2.9, beyond half the hull length (2.7), so the bowsprit reaches past what
        // LengthOfRank reports.
        ModelKit.Bowsprit(b, new Vector3(0, 0.8f, 2.9f), 0.08f, 1.3f);
        // Flag height is mast foot plus mast height, 0.75 + 3.8 = 4.55; it isn't computed, so a
        // taller mast needs a new number here.
        ModelKit.Flag(b, new Vector3(0, 4.55f, 1.0f), 0.6f, Palette.PlayerTrim, Palette.PlayerAccent);
        return b.Build(RankNames[3]);
    }

    private static Mesh Frigate()
    {
        var b = new MeshBuilder();
        ModelKit.Hull(b, LengthOfRank(5), 2.3f, 0.9f, 0.6f, Palette.Wood, Palette.PlayerTrim, Palette.Deck, 0.45f);
        b.Box(new Vector3(0, 1.45f, -2.5f), new Vector3(1.7f, 0.5f, 1.2f), Palette.WoodLight);
        // The roof is 0.1 wider and longer than the cabin, giving an eave of 0.05 all round.
        b.Box(new Vector3(0, 1.72f, -2.5f), new Vector3(1.8f, 0.08f, 1.3f), Palette.PlayerTrim);
        ModelKit.GunPorts(b, 3, -1.6f, 1.2f, 0.55f, 1.08f, 0.24f, Palette.Black);
        ModelKit.Broadside(b, 3, -1.6f, 1.2f, 0.9f, 0.85f, 0.45f, Palette.Iron, Palette.WoodDark);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 0.9f, 1.5f), 4.2f, 2.0f, 2, Palette.Sail, Palette.WoodDark);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 0.9f, 0.0f), 5.0f, 2.3f, 3, Palette.Sail, Palette.WoodDark, Palette.PlayerTrim);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 0.9f, -1.5f), 3.8f, 1.8f, 2, Palette.Sail, Palette.WoodDark);
        ModelKit.Bowsprit(b, new Vector3(0, 1.0f, 3.5f), 0.09f, 1.6f);
        ModelKit.Flag(b, new Vector3(0, 5.9f, 0.0f), 0.7f, Palette.PlayerTrim, Palette.PlayerAccent);
        return b.Build(RankNames[4]);
    }

    private static Mesh Galleon()
    {
        var b = new MeshBuilder();
        ModelKit.Hull(b, LengthOfRank(6), 2.7f, 1.05f, 0.7f, Palette.WoodDark, Palette.PlayerAccent, Palette.Deck, 0.7f);
        b.Box(new Vector3(0, 1.95f, -2.9f), new Vector3(2.1f, 0.8f, 1.5f), Palette.Wood);
        b.Box(new Vector3(0, 2.4f, -2.9f), new Vector3(2.2f, 0.1f, 1.6f), Palette.PlayerTrim);
        b.Box(new Vector3(0, 1.45f, 2.7f), new Vector3(1.4f, 0.45f, 1.0f), Palette.Wood);
        ModelKit.GunPorts(b, 4, -2.0f, 1.6f, 0.6f, 1.27f, 0.26f, Palette.Black);
        ModelKit.Broadside(b, 4, -2.0f, 1.6f, 1.05f, 1.0f, 0.48f, Palette.Iron, Palette.WoodDark);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 1.05f, 1.8f), 4.8f, 2.4f, 2, Palette.Sail, Palette.WoodDark);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 1.05f, 0.1f), 5.8f, 2.8f, 3, Palette.Sail, Palette.WoodDark, Palette.PlayerTrim);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 1.05f, -1.7f), 4.4f, 2.1f, 2, Palette.Sail, Palette.WoodDark);
        ModelKit.Bowsprit(b, new Vector3(0, 1.2f, 4.0f), 0.1f, 1.8f);
        ModelKit.Flag(b, new Vector3(0, 6.85f, 0.1f), 0.8f, Palette.PlayerTrim, Palette.PlayerAccent);
        ModelKit.Flag(b, new Vector3(0, 5.85f, 1.8f), 0.55f, Palette.PlayerAccent);
        return b.Build(RankNames[5]);
    }

    private static Mesh ShipOfTheLine()
    {
        var b = new MeshBuilder();
        ModelKit.Hull(b, LengthOfRank(7), 3.0f, 1.5f, 0.8f, Palette.WoodDark, Palette.PlayerAccent, Palette.Deck, 0.8f);
        b.Box(new Vector3(0, 2.5f, -3.4f), new Vector3(2.5f, 1.0f, 1.7f), Palette.Wood);
        b.Box(new Vector3(0, 3.05f, -3.4f), new Vector3(2.6f, 0.12f, 1.8f), Palette.PlayerTrim);
        b.Box(new Vector3(0, 1.9f, 3.2f), new Vector3(1.6f, 0.5f, 1.1f), Palette.Wood);
        // Two gun decks: a row of ports low on the hull and cannons on the upper deck.
        ModelKit.GunPorts(b, 5, -2.6f, 2.0f, 0.45f, 1.38f, 0.26f, Palette.Black);
        // A trim strip on each side fills the band between the lower ports at y = 0.45 and the
        // upper ones at 1.2.
        b.Box(new Vector3(-1.42f, 0.95f, -0.3f), new Vector3(0.04f, 0.18f, 5.6f), Palette.PlayerTrim);
        b.Box(new Vector3(1.42f, 0.95f, -0.3f), new Vector3(0.04f, 0.18f, 5.6f), Palette.PlayerTrim);
        ModelKit.GunPorts(b, 5, -2.6f, 2.0f, 1.2f, 1.4f, 0.26f, Palette.Black);
        // Six guns over z -2.6 to 2.2 against five ports over -2.6 to 2.0, so guns and ports don't
        // line up here as they do on the smaller ships.
        ModelKit.Broadside(b, 6, -2.6f, 2.2f, 1.5f, 1.1f, 0.5f, Palette.Iron, Palette.WoodDark);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 1.5f, 2.1f), 5.6f, 2.7f, 3, Palette.Sail, Palette.WoodDark);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 1.5f, 0.1f), 6.8f, 3.2f, 3, Palette.Sail, Palette.WoodDark, Palette.PlayerTrim);
        ModelKit.MastWithSquareSails(b, new Vector3(0, 1.5f, -1.9f), 5.2f, 2.5f, 3, Palette.Sail, Palette.WoodDark);
        ModelKit.Bowsprit(b, new Vector3(0, 1.7f, 4.7f), 0.12f, 2.0f);
        ModelKit.TriangleSail(b, new Vector3(0, 1.7f, 4.2f), 3.0f, 1.4f, Palette.Sail, forward: false);
        ModelKit.Flag(b, new Vector3(0, 8.3f, 0.1f), 0.9f, Palette.PlayerTrim, Palette.PlayerAccent);
        ModelKit.Flag(b, new Vector3(0, 7.1f, 2.1f), 0.6f, Palette.PlayerAccent);
        ModelKit.Flag(b, new Vector3(0, 6.7f, -1.9f), 0.6f, Palette.PlayerAccent);
        return b.Build(RankNames[6]);
    }
}
