using Broadside.Engine.Scene;

namespace Broadside.Game.Ui;

/// <summary>Development aid: plays the swipe hint on its first frame, as a level start does.</summary>
public sealed class Test : Component
{
    protected override void Start() => TutorialController.instance?.Play(TutorialType.Swipe, null, "", 1f);
}
