using Broadside.Engine.Camera;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Battle.Levels;

/// <summary>
/// The level's camera rig: an object "Cameras" with the <see cref="CameraController"/> and one object per view,
/// placed and turned to look at its point, carrying its <see cref="CameraView"/>; the views that follow the crew
/// ride on the formation's object. The idle view is the one active at the start, and the camera cuts to it (a new
/// level is shown behind the fade); the others are blended to. Runs after the formation.
/// </summary>
public sealed class CameraRigPartBuilder : ILevelPartBuilder
{
    public const string Key = "Cameras";

    public void Build(LevelBuildContext context)
    {
        var cameras = context.Level.Cameras!;
        var go = context.Create(Key, System.Numerics.Vector3.Zero);
        var rig = go.AddComponent<CameraController>();
        var crew = context.Find(FightPartBuilder.FormationKey);
        rig.idleCam = View(context, go, crew, "IdleCam", cameras.Idle!, active: true);
        rig.parkourCam = View(context, go, crew, "ParkourCam", cameras.Parkour!, active: false);
        rig.battleCam = View(context, go, crew, "BattleCam", cameras.Battle!, active: false);
        rig.endGameCam = View(context, go, crew, "EndGameCam", cameras.EndGame!, active: false);
        context.Register(Key, go);
    }

    /// <summary>Called for every view object made, with its data, so a renderer can make it a camera view.</summary>
    public Action<GameObject, CameraViewData>? Dress { get; set; }

    private GameObject View(LevelBuildContext context, GameObject rig, GameObject? crew, string name, CameraViewData data, bool active)
    {
        // Level positions are world positions at the level's start; a view that follows the crew keeps its offset to it.
        var parent = data.FollowCrew && crew is not null ? crew.Transform : rig.Transform;
        var view = new GameObject(context.World, name);
        view.Transform.SetParent(parent, worldPositionStays: false);
        view.Transform.Position = context.Root.Transform.TransformPoint(data.Position.ToVector3());
        view.Transform.LookAt(context.Root.Transform.TransformPoint(data.LookAt.ToVector3()));
        var camera = view.AddComponent<CameraView>();
        camera.FieldOfView = data.FieldOfView;
        if (active) camera.BlendSeconds = 0f;
        Dress?.Invoke(view, data);
        view.SetActive(active);
        return view;
    }
}
