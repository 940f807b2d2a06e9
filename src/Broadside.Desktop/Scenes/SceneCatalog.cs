using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Desktop.Scenes;

/// <summary>Every scene the executable can open by name (--scene NAME; --list-scenes prints them): the game, then the demonstrations.</summary>
internal static class SceneCatalog
{
    public const string DefaultScene = BroadsideGame.SceneName;

    public const string BenchScene = RenderBenchScene.Name;

    /// <summary>Registers the game's scene (with its content) and the demonstration scenes.</summary>
    /// <exception cref="ContentException">The game's content is missing or broken.</exception>
    public static DeveloperOptions RegisterAll(World world, GameContent content)
    {
        var options = BroadsideGame.Register(world, content);
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        world.Scenes.Register(FleetScene.Name, FleetScene.Build);
        world.Scenes.Register(EndScene.Name, EndScene.Build);
        world.Scenes.Register(RenderBenchScene.Name, RenderBenchScene.Build);
        world.Scenes.Register(EmptyScene.Name, EmptyScene.Build);
        return options;
    }
}
