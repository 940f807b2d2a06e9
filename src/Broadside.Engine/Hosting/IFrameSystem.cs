using Broadside.Engine.Scene;

namespace Broadside.Engine.Hosting;

/// <summary>
/// A subsystem the frame calls at the stages it was added for (<see cref="World.AddSystem(FrameStage, IFrameSystem)"/>),
/// on the main thread, in the order systems were added. Inside <see cref="FrameStage.FixedStep"/> the world's time reports the fixed step.
/// What it throws is logged and the frame goes on.
/// </summary>
public interface IFrameSystem
{
    void Run(World world, FrameStage stage);
}
