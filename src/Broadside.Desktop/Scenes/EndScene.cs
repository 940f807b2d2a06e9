/*
 * Composes a fixed tableau around a chest at z = 1.5, seen from z = -11. Build needs no reference
 * to the view it makes: as the only active one it is live, and the brain takes it at once without
 * a blend.
 */
using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;
using Broadside.Game.Art;

namespace Broadside.Desktop.Scenes;

/// <summary>The end of a level: the treasure chest bursting with gold beside dancing pirates, on a little island.</summary>
internal static class EndScene
{
    public const string Name = "EndScene";

    public static void Build(World world)
    {
        SceneProps.Sea(world);
        SceneBasics.CameraRig(world);
        SceneBasics.View(world, "End view", new Vector3(0, 6, -11), new Vector3(0, 1.6f, 2), 50f);
        var island = new GameObject(world, "Island");
        island.Transform.Position = new Vector3(0, 0.25f, 2.5f);
        island.AddComponent<MeshRenderer>().Mesh = PropModels.Island;
        SceneProps.Chest(world, new Vector3(0, 0.9f, 1.5f), lidOpenDegrees: -60f);
        var gold = new GameObject(world, "Gold blast");
        // One unit above the chest's position, so the looping burst rises from it.
        gold.Transform.Position = new Vector3(0, 1.9f, 1.5f);
        var blast = EffectPresets.GoldBlast(gold);
        blast.Looping = true;
        blast.Duration = 1.2f;
        blast.Play();
        var glow = new GameObject(world, "Glow");
        glow.Transform.Position = new Vector3(0, 2.0f, 1.5f);
        EffectPresets.Glow(glow).Play();
        for (var i = 0; i < 3; i++)
        {
            // x runs -3.2, 0, 3.2; the middle pirate stands back at z = 4.2, behind the chest.
            var pirate = SceneProps.Pirate(world, new Vector3(-3.2f + i * 3.2f, 0.9f, i == 1 ? 4.2f : 2.8f), 180f);
            // Relies on SceneProps.Pirate having added an Animator; without one this throws.
            pirate.GetComponent<Animator>()!.SetBool(PirateDance.DancingParameter, true);
        }
    }
}
