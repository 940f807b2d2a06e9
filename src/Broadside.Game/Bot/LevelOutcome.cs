namespace Broadside.Game.Bot;

/// <summary>How one try of a level ended.</summary>
public enum LevelOutcome
{
    /// <summary>Still being played (or the run stopped before it ended).</summary>
    Unfinished,

    Won,

    /// <summary>The last boat sank on the track.</summary>
    SunkOnTrack,

    /// <summary>The last boat sank in the battle.</summary>
    LostBattle,
}
