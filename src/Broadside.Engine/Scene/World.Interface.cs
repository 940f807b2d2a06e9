using Broadside.Engine.DebugConsole;
using Broadside.Engine.Hosting;
using Broadside.Engine.Interface;

namespace Broadside.Engine.Scene;

public sealed partial class World
{
    private InterfaceSystem? _interface;
    private DeveloperConsole? _developerConsole;

    /// <summary>The interface toolkit's canvases and pointer events; made and plugged into the interface-events stage on first use.</summary>
    public InterfaceSystem Interface
    {
        get
        {
            if (_interface is null)
            {
                _interface = new InterfaceSystem(this);
                AddSystem(FrameStage.InterfaceEvents, _interface);
            }
            return _interface;
        }
    }

    /// <summary>The developer console's option pages; the desktop shows and toggles it.</summary>
    public DeveloperConsole DeveloperConsole => _developerConsole ??= new DeveloperConsole(Log);
}
