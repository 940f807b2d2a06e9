using Broadside.Engine.Scene;

namespace Broadside.Desktop.Rendering;

/// <summary>Something drawn over the stretched scene at window resolution: the interface, the debug console.</summary>
internal interface IOverlay
{
    void Draw(World world, int windowWidth, int windowHeight);
}
