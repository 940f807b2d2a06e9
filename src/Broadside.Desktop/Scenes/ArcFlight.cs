using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Desktop.Scenes;

/// <summary>Flies its object from <see cref="From"/> to <see cref="To"/> in a high arc over and over, like a cannonball.</summary>
internal sealed class ArcFlight : Component
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public float Seconds { get; set; } = 1.6f;

    public float Height { get; set; } = 12f;

    /// <summary>Where in its flight the object starts, 0 to 1.</summary>
    public float Phase { get; set; }

    protected override void Update()
    {
        var t = (Time.Time / Seconds + Phase) % 1f;
        var p = Vector3.Lerp(From, To, t);
        p.Y += 4f * Height * t * (1f - t);
        Transform.Position = p;
    }
}
