using Broadside.Engine.Hosting;
using Broadside.Engine.Tweening;

namespace Broadside.Engine.Scene;

public sealed partial class World
{
    private TweenEngine? _tweens;

    /// <summary>This world's tween engine; made and plugged into the tween stage of the frame on first use.</summary>
    public TweenEngine Tweens
    {
        get
        {
            if (_tweens is null)
            {
                _tweens = new TweenEngine(this);
                AddSystem(FrameStage.Tweens, _tweens);
            }
            return _tweens;
        }
    }
}
