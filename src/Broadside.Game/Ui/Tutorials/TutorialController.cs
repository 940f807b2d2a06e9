using System.Numerics;
using Broadside.Game.Core;
using Broadside.Game.Runner;

namespace Broadside.Game.Ui;

/// <summary>
/// Plays one hint at a time and stops it when the player begins to drag. A hint stays the active one from
/// <see cref="Play"/> until that drag, even a tap or hold hint that has already hidden itself on the first touch.
/// </summary>
public sealed class TutorialController : Singleton<TutorialController>
{
    private readonly TutorialDictionary _tutorialDictionary = [];
    private readonly Action<Vector3> _onDrag;
    private Tutorial? _activeTutorial;

    public TutorialController() => _onDrag = OnDrag;

    /// <summary>Scene configuration: the hint of each kind.</summary>
    public TutorialDictionary Tutorials => _tutorialDictionary;

    /// <summary>The hint now playing, if any.</summary>
    public Tutorial? ActiveTutorial => _activeTutorial;

    /// <summary>Plays the hint of <paramref name="type"/>, unless one is playing. <paramref name="onComplete"/> is accepted but not kept.</summary>
    public void Play(TutorialType type, Action? onComplete, string text, float speedMultiplier)
    {
        if (_activeTutorial is not null)
        {
            World.Log.Error("There is a tutorial which is currently running!");
            return;
        }
        if (_tutorialDictionary.TryGetValue(type, out var tutorial) && tutorial != null)
        {
            _activeTutorial = tutorial;
            tutorial.Animate(text, speedMultiplier);
            InputController.DragBegin += _onDrag;
            return;
        }
        // The text names no kind: it reads exactly like this whichever kind was asked for.
        World.Log.Error("There is not a tutorial with type: type");
    }

    public void StopActiveTutorial()
    {
        if (_activeTutorial is null)
        {
            World.Log.Warning("There is not an active tutorial!");
            return;
        }
        _activeTutorial.OnFinish(null);
        _activeTutorial = null;
    }

    private void OnDrag(Vector3 pos)
    {
        InputController.DragBegin -= _onDrag;
        StopActiveTutorial();
    }
}
