using System.Numerics;
using Broadside.Game.Art;

namespace Broadside.Game.Core.Levels;

/// <summary>The water strip: an object "Track" at the origin carrying its size, bounded by buoys.</summary>
public sealed class TrackPartBuilder : ILevelPartBuilder
{
    public void Build(LevelBuildContext context)
    {
        var track = context.Level.Track!;
        var go = context.Create("Track", Vector3.Zero);
        var surface = go.AddComponent<TrackSurface>();
        surface.length = track.Length;
        surface.width = track.Width;
        // The buoys end at the finish line, leaving the battle's water open.
        var buoyed = context.Level.FinishLine?.Position is { Length: 3 } finish ? finish[2] : track.Length;
        TrackArt.Buoys(go, track.Width, buoyed);
        context.Register("Track", go);
    }
}
