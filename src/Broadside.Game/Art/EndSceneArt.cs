using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Game.Art;

/// <summary>
/// Gives the end scene's parts their look: a sandy island under the scene, the chest's body with its gold and its
/// hinged lid, the gold burst and the glow, and the pirates' models that dance while their animator says so.
/// </summary>
public static class EndSceneArt
{
    private static readonly Material Opaque = Material.VertexColored();

    /// <summary>The island the chest and the pirates stand on; its beach at the water line.</summary>
    public static void Island(GameObject scene) =>
        MeshRenderer.AddPart(scene, "Island", PropModels.Island, Opaque).Transform.LocalPosition = new Vector3(0f, 0f, 1f);

    /// <summary>The chest turned to show its lock to the end view, which looks along +z.</summary>
    public static void Chest(GameObject chest)
    {
        chest.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var body = MeshRenderer.AddPart(chest, "Body", PropModels.ChestBody, Opaque);
        body.Transform.LocalPosition = new Vector3(0f, IslandTop, 0f);
        MeshRenderer.AddPart(chest, "Gold", PropModels.GoldPile, Opaque).Transform.LocalPosition = new Vector3(0f, IslandTop - 0.1f, 0f);
    }

    /// <summary>The lid on its hinge (the part's origin at the chest's back top edge, raised onto the island).</summary>
    public static void Lid(GameObject lid)
    {
        lid.Transform.LocalPosition = new Vector3(0f, IslandTop + 1.1f, -0.65f);
        MeshRenderer.AddPart(lid, "Model", PropModels.ChestLid, Opaque);
    }

    public static void Effect(GameObject effect, string name)
    {
        effect.Transform.LocalPosition += new Vector3(0f, IslandTop, 0f);
        if (name == "GoldBlast") EffectPresets.GoldBlast(effect);
        else if (name == "Glow") EffectPresets.Glow(effect);
    }

    /// <summary>A pirate facing the camera (toward −z), dancing while the animator on its parent object says "isDancing".</summary>
    public static void Pirate(GameObject model, Animator? animator)
    {
        model.Transform.LocalPosition = new Vector3(0f, IslandTop, 0f);
        model.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var body = MeshRenderer.AddPart(model, "Body", PropModels.PirateBody, Opaque);
        var left = MeshRenderer.AddPart(body.GameObject, "Left arm", PropModels.PirateArm, Opaque);
        left.Transform.LocalPosition = new Vector3(-0.5f, 1.6f, 0);
        var right = MeshRenderer.AddPart(body.GameObject, "Right arm", PropModels.PirateArm, Opaque);
        right.Transform.LocalPosition = new Vector3(0.5f, 1.6f, 0);
        var dance = model.AddComponent<PirateDance>();
        dance.Animator = animator;
        dance.Body = body.Transform;
        dance.LeftArm = left.Transform;
        dance.RightArm = right.Transform;
    }

    // The island's sand is a little above the water where the props stand.
    private const float IslandTop = 0.9f;
}
