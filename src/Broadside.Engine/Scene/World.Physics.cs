using Broadside.Engine.Hosting;
using Broadside.Engine.Physics;

namespace Broadside.Engine.Scene;

public sealed partial class World
{
    private PhysicsSystem? _physics;

    /// <summary>This world's trigger physics; made and plugged into the fixed step on first use, which the first enabled collider does.</summary>
    public PhysicsSystem Physics
    {
        get
        {
            if (_physics is null)
            {
                _physics = new PhysicsSystem(this);
                AddSystem(FrameStage.FixedStep, _physics);
            }
            return _physics;
        }
    }
}
