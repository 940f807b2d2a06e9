using System.Numerics;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Camera;

/// <summary>
/// A prepared camera placement: its object's position, looking at <see cref="LookAt"/> if set, else along its
/// own rotation, with a field of view. A view is live while enabled on an active object; the scene keeps
/// exactly one live (activating one view object and deactivating the others). Should several be live, the
/// highest <see cref="Priority"/> wins, then the one enabled last. A <see cref="CameraBrain"/> blends to it.
/// </summary>
public sealed class CameraView : Component
{
    private static long s_enableCounter;

    public float FieldOfView { get; set; } = 60f;

    /// <summary>A target the view keeps looking at; null to use the object's own rotation.</summary>
    public Transform? LookAt { get; set; }

    public int Priority { get; set; }

    /// <summary>Blend seconds when the camera moves to this view; negative to use the brain's default.</summary>
    public float BlendSeconds { get; set; } = -1f;

    internal long EnabledStamp { get; private set; }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation
    {
        get
        {
            if (LookAt == null) return Transform.Rotation;
            var forward = LookAt.Position - Transform.Position;
            return forward.LengthSquared() < 1e-10f ? Transform.Rotation : Transform.LookRotation(forward, Vector3.UnitY);
        }
    }

    /// <summary>The live view of a world (see the type's summary), or null when none is.</summary>
    public static CameraView? Live(World world)
    {
        var views = RenderRegistry.Of(world).Views;
        CameraView? best = null;
        for (var i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnabledStamp > best.EnabledStamp)) best = v;
        }
        return best;
    }

    protected override void OnEnable()
    {
        EnabledStamp = Interlocked.Increment(ref s_enableCounter);
        RenderRegistry.Of(World).Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
