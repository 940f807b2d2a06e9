using Broadside.Engine.Scene;
using Broadside.Game.Runner;

namespace Broadside.Game.Core;

/// <summary>The root component of every level; the components of one track live beneath it.</summary>
public class LevelBehaviour : Component
{
    static LevelBehaviour() => GameStatics.Register(static () =>
    {
        Started = null;
        Completed = null;
        LevelCompleted = null;
    });

    /// <summary>Raised when a loaded level initializes: the level's components and the scene's managers reset themselves.</summary>
    public static event Action? Started;

    /// <summary>Heard by the level controller, whose end-game routine opens the result panel behind a fade.</summary>
    public static event Action<bool>? Completed;

    /// <summary>Raised once per level by <see cref="LevelComplete"/>.</summary>
    public static event Action<bool>? LevelCompleted;

    /// <summary>Sections of the track as authored; not read by the game.</summary>
    public List<SubLevel> subLevels = [];

    private bool _isCompleted;

    /// <summary>Raises <see cref="Started"/>, runs <paramref name="onInitialized"/>, then switches touch input on.</summary>
    public virtual void Initialize(Action? onInitialized)
    {
        Started?.Invoke();
        onInitialized?.Invoke();
        InputController.instance?.Toggle(true);
    }

    /// <summary>The first call switches touch input off and raises <see cref="LevelCompleted"/>; later calls do nothing. The delay is not used.</summary>
    public void LevelComplete(bool isSuccess, float delay)
    {
        if (_isCompleted) return;
        _isCompleted = true;
        InputController.instance?.Toggle(false);
        LevelCompleted?.Invoke(isSuccess);
    }

    /// <summary>Before the level's object is destroyed: gives its pooled boats back, so the next level re-uses them.</summary>
    public void Dispose()
    {
        var formation = GameObject.GetComponentInChildren<FormationBehaviour>(includeInactive: true);
        formation?.ReturnBoats();
    }

    /// <summary>The alternative end of a level: the level controller opens the result panel 1 second later behind a fade.</summary>
    protected static void RaiseCompleted(bool isSuccess) => Completed?.Invoke(isSuccess);
}
