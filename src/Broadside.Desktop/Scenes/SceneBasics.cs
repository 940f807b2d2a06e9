/*
 * Shared builders for the scenes' camera, views and buoy lines. CameraRig returns the brain so
 * that a scene can tune its blending, and the brain then finds whichever CameraView is live by
 * itself.
 */
using System.Numerics;
using Broadside.Engine.Camera;
using Broadside.Engine.Scene;
using Broadside.Game.Art;

namespace Broadside.Desktop.Scenes;

/// <summary>What every scene starts with: the sea and a camera with a brain, and views to put it on.</summary>
internal static class SceneBasics
{
    public static CameraBrain CameraRig(World world)
    {
        var go = new GameObject(world, "Main Camera") { Tag = RenderCamera.MainCameraTag };
        go.AddComponent<RenderCamera>();
        return go.AddComponent<CameraBrain>();
    }

    public static CameraView View(World world, string name, Vector3 position, Vector3 lookAt, float fieldOfView = 55f, bool active = true)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        // Needs the position set first; it turns the object once, and the view then uses that
        // fixed rotation.
        go.Transform.LookAt(lookAt);
        var view = go.AddComponent<CameraView>();
        view.FieldOfView = fieldOfView;
        go.SetActive(active);
        return view;
    }

    /// <summary>
    /// Both ends are included when the steps land on toZ; step must be positive for the loop to
    /// end.
    /// </summary>
    public static void Buoys(World world, float halfWidth, float fromZ, float toZ, float step)
    {
        for (var z = fromZ; z <= toZ; z += step)
        {
            SceneProps.Buoy(world, new Vector3(-halfWidth, 0, z));
            SceneProps.Buoy(world, new Vector3(halfWidth, 0, z));
        }
    }
}
