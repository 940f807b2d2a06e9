using Broadside.Engine.Scene;

namespace Broadside.Desktop.Scenes;

/// <summary>Every scene the executable can open by name (--scene NAME; --list-scenes prints them).</summary>
internal static class SceneCatalog
{
    public const string DefaultScene = DemoScene.Name;

    public const string BenchScene = RenderBenchScene.Name;

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        world.Scenes.Register(FleetScene.Name, FleetScene.Build);
        world.Scenes.Register(EndScene.Name, EndScene.Build);
        world.Scenes.Register(RenderBenchScene.Name, RenderBenchScene.Build);
        world.Scenes.Register(EmptyScene.Name, EmptyScene.Build);
    }
}
