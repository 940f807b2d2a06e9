namespace Broadside.Game.Core.Levels;

/// <summary>
/// Builds one kind of a level's objects (the track, the finish line, the formation, the fleet...) from its
/// section of the level file, under the level's root. Parts run in the order they were added to the builder.
/// </summary>
public interface ILevelPartBuilder
{
    void Build(LevelBuildContext context);
}
