using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>The crew: where it starts, how fast it sails, its own collider and the slots of its boats.</summary>
public sealed class FormationData
{
    /// <summary>The crew object's start; slot positions are relative to it.</summary>
    [JsonPropertyName("position")] public float[]? Position { get; set; }

    /// <summary>Forward speed of the crew during the runner stage, world units per second.</summary>
    [JsonPropertyName("forwardSpeed")] public float ForwardSpeed { get; set; }

    /// <summary>Size of the crew's own box collider (the one gates and the finish line react to).</summary>
    [JsonPropertyName("captainSize")] public float[]? CaptainSize { get; set; }

    /// <summary>The slots in fill order.</summary>
    [JsonPropertyName("slots")] public List<FormationSlotData>? Slots { get; set; }
}
