namespace Broadside.Game.Tests;

/// <summary>The game keeps process-wide statics (singletons, player data, static events), so its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
