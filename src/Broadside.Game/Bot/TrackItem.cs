using Broadside.Engine.Scene;

namespace Broadside.Game.Bot;

/// <summary>One thing on the track as the bot keeps it in mind.</summary>
internal struct TrackItem
{
    public TrackItemKind Kind;
    public Component Source;

    /// <summary>Half the width of what must be touched (or missed), in world units.</summary>
    public float HalfWidth;

    /// <summary>The other board of a gate pair, or -1.</summary>
    public int Partner;

    /// <summary>The bot has looked at this pair and decided whether to misread it.</summary>
    public bool Seen;

    /// <summary>The bot takes this board for its partner (and the partner for this one).</summary>
    public bool Misjudged;

    /// <summary>Carried by a side mover: its x is extrapolated from the last frames, bounced between the edges.</summary>
    public bool Moving;
    public float MinX;
    public float MaxX;
    public float LastX;
    public float VelocityX;
}
