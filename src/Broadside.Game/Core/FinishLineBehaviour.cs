using Broadside.Engine.Scene;

namespace Broadside.Game.Core;

/// <summary>The trigger across the track that ends the runner stage when the crew's "Captain" collider enters it.</summary>
public sealed partial class FinishLineBehaviour : Component
{
    public const string CaptainTag = "Captain";

    static FinishLineBehaviour() => GameStatics.Register(static () => ParkourFinished = null);

    /// <summary>Raised at every entry of the crew's collider; there is no once-only guard.</summary>
    public static event Action? ParkourFinished;

    private void OnCaptainEntered()
    {
        World.Log.Info("Parkour finished!");
        ParkourFinished?.Invoke();
    }
}
