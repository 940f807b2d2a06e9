using System.Text.Json.Serialization;

namespace Broadside.Game.Core.Levels;

/// <summary>One camera view: where the camera stands and what it looks at.</summary>
public sealed class CameraViewData
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }

    [JsonPropertyName("lookAt")] public float[]? LookAt { get; set; }

    /// <summary>Vertical field of view, degrees.</summary>
    [JsonPropertyName("fieldOfView")] public float FieldOfView { get; set; } = 60f;

    /// <summary>Whether the view moves with the crew (the idle and runner views do).</summary>
    [JsonPropertyName("followCrew")] public bool FollowCrew { get; set; }
}
