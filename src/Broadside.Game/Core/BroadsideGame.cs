using Broadside.Engine.Scene;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Core;

/// <summary>The game's entry point: what a host calls to put the game into its world.</summary>
public static class BroadsideGame
{
    /// <summary>The scene that plays the game.</summary>
    public const string SceneName = "Game";

    /// <summary>
    /// Puts the game into <paramref name="world"/>: the level and ship resources from the content, the scene
    /// <see cref="SceneName"/>, and the developer options page of the debug console. Load the scene to play.
    /// </summary>
    public static DeveloperOptions Register(World world, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        CreateLevelLibrary(content).RegisterWith(world);
        // The ships before any level: the crew takes its boat template when its level is built.
        Battle.Content.ShipCatalog.Load(content.Root).RegisterWith(world);
        world.Scenes.Register(SceneName, w => GameScene.Build(w, content));
        var options = new DeveloperOptions(world);
        options.RegisterWith(world.DeveloperConsole);
        return options;
    }

    /// <summary>The level builder with the parts the game knows; later parts are added to the same builder.</summary>
    public static LevelBuilder CreateLevelBuilder() => new LevelBuilder()
        .Add(new TrackPartBuilder())
        .Add(new SubLevelPartBuilder())
        .Add(new FinishLinePartBuilder())
        .Add(new Runner.Levels.BattleLinePartBuilder())
        .Add(new Runner.Levels.FormationPartBuilder())
        .Add(new Runner.Levels.TrackObjectsPartBuilder())
        // The battle's parts need the formation, so they come after its part.
        .Add(new Battle.Levels.EnemyFleetPartBuilder())
        .Add(new Battle.Levels.FightPartBuilder())
        .Add(new Battle.Levels.CameraRigPartBuilder())
        .Add(new Battle.Levels.EndScenePartBuilder());

    public static LevelLibrary CreateLevelLibrary(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new LevelLibrary(content.Levels, CreateLevelBuilder());
    }
}
