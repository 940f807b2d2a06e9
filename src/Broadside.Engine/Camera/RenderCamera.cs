using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Camera;

/// <summary>
/// The camera the scene is drawn from, at its object's transform, looking along its forward (+z) with a
/// vertical field of view. A <see cref="CameraBrain"/> on the same object moves it to the active view.
/// Projections use the world's rendering resolution (<see cref="Application.ScreenWidth"/>), so screen points
/// are the pixels the input reports, origin at the bottom left.
/// </summary>
public sealed class RenderCamera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1500f;

    /// <summary>The sky gradient behind the scene: top of the screen, and at the horizon.</summary>
    public Color SkyTop { get; set; } = Colors.FromRgb(0x3A8DDE);

    public Color SkyHorizon { get; set; } = Colors.FromRgb(0xBFE6FF);

    /// <summary>The main camera of a world (see <see cref="RenderRegistry.MainCamera"/>), or null.</summary>
    public static RenderCamera? Main(World world) => RenderRegistry.Of(world).MainCamera;

    public float Aspect => World.Application.ScreenHeight > 0 ? (float)World.Application.ScreenWidth / World.Application.ScreenHeight : 1f;

    /// <summary>World to camera space (row vectors): x right, y up, z forward, like the world.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rotation = Transform.Rotation;
            var position = Transform.Position;
            return Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        }
    }

    /// <summary>
    /// A world point to screen pixels (origin bottom left) and its distance in front of the camera in z;
    /// a point behind the camera has z of 0 or less.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        var width = World.Application.ScreenWidth;
        var height = World.Application.ScreenHeight;
        if (p.Z <= 1e-6f) return new Vector3(width * 0.5f, height * 0.5f, p.Z);
        var f = 1f / MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var ndcX = p.X * f / (Aspect * p.Z);
        var ndcY = p.Y * f / p.Z;
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, p.Z);
    }

    /// <summary>Pixels of screen height that one world unit covers at camera depth <paramref name="depth"/>.</summary>
    public float PixelsPerUnitAt(float depth)
    {
        if (depth <= 1e-6f) return 0f;
        var f = 1f / MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return f / depth * 0.5f * World.Application.ScreenHeight;
    }

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
