using System.Numerics;
using Broadside.Engine.Physics;
using Broadside.Engine.Scene;

namespace Broadside.Game.Core;

/// <summary>The trigger across the track that ends the runner stage when the crew's "Captain" collider enters it.</summary>
public sealed class FinishLineBehaviour : Component
{
    public const string CaptainTag = "Captain";

    static FinishLineBehaviour() => GameStatics.Register(static () => ParkourFinished = null);

    /// <summary>Raised at every entry of the crew's collider; there is no once-only guard.</summary>
    public static event Action? ParkourFinished;

    /// <summary>Gives a finish line object its trigger volume across the track.</summary>
    public static BoxCollider AddTrigger(GameObject go, Vector3 size)
    {
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        return trigger;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CaptainTag)) return;
        World.Log.Info("Parkour finished!");
        ParkourFinished?.Invoke();
    }
}
