using Broadside.Engine.Scene;

namespace Broadside.Game.Core;

/// <summary>
/// Switches the level's camera views at the stage changes and announces when the battle view and the end-game
/// view have been reached. The views and the switching arrive with the camera rig; the announcements are here
/// so the in-level flow can listen to them.
/// </summary>
public class CameraController : Component
{
    static CameraController() => GameStatics.Register(static () =>
    {
        EndGameCameraPlaced = null;
        BattleCameraPlaced = null;
    });

    /// <summary>The end-game view has been reached; the argument is whether the battle was won.</summary>
    public static event Action<bool>? EndGameCameraPlaced;

    /// <summary>The battle view has been reached.</summary>
    public static event Action? BattleCameraPlaced;

    protected static void RaiseEndGameCameraPlaced(bool isBattleWon) => EndGameCameraPlaced?.Invoke(isBattleWon);

    protected static void RaiseBattleCameraPlaced() => BattleCameraPlaced?.Invoke();
}
