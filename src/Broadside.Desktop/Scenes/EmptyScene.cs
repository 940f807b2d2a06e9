using Broadside.Engine.Scene;

namespace Broadside.Desktop.Scenes;

/// <summary>Nothing but the sky: a scene to check the window and the interface alone.</summary>
internal static class EmptyScene
{
    public const string Name = "Empty";

    public static void Build(World world) => SceneBasics.CameraRig(world);
}
