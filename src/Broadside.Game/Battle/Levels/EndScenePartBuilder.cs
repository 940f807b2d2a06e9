using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Scene;
using Broadside.Game.Art;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Battle.Levels;

/// <summary>
/// The end scene the end-game view looks at: an object "EndScene" with the chest (its lid on a hinge, the gold
/// burst and the glow, both off) and the pirates (each with its animator and its hidden model), on an island,
/// with the end scene's art.
/// </summary>
public sealed class EndScenePartBuilder : ILevelPartBuilder
{
    public const string Key = "EndScene";

    /// <summary>Called for every object made ("Chest", "Lid", "GoldBlast", "Glow", "Pirate"), so a renderer can give it a model.</summary>
    public Action<GameObject, string>? Dress { get; set; }

    public void Build(LevelBuildContext context)
    {
        var data = context.Level.EndScene!;
        var scene = context.Create(Key, data.Position.ToVector3());
        EndSceneArt.Island(scene);

        var chestObject = context.Create("Chest", data.Chest.ToVector3(), scene.Transform);
        var chest = chestObject.AddComponent<ChestBehavior>();
        EndSceneArt.Chest(chestObject);
        Dress?.Invoke(chestObject, "Chest");
        // The hinge sits at the back top edge of the chest, so the lid swings up and back.
        chest.lid = context.Create("Lid", new Vector3(0f, 1f, 0.6f), chestObject.Transform);
        EndSceneArt.Lid(chest.lid);
        Dress?.Invoke(chest.lid, "Lid");
        chest.goldBlastParticle = Effect(context, chestObject, "GoldBlast");
        chest.glowParticle = Effect(context, chestObject, "Glow");

        var pirates = data.Pirates ?? [];
        for (var i = 0; i < pirates.Count; i++)
        {
            var go = context.Create("Pirate", pirates[i].ToVector3(), scene.Transform);
            var pirate = go.AddComponent<PirateBehaviour>();
            pirate.anim = go.AddComponent<Animator>();
            pirate.pirateObject = context.Create("PirateModel", Vector3.Zero, go.Transform);
            EndSceneArt.Pirate(pirate.pirateObject, pirate.anim);
            Dress?.Invoke(pirate.pirateObject, "Pirate");
        }
        context.Register(Key, scene);
    }

    private GameObject Effect(LevelBuildContext context, GameObject chest, string name)
    {
        var effect = context.Create(name, new Vector3(0f, 1f, 0f), chest.Transform);
        EndSceneArt.Effect(effect, name);
        Dress?.Invoke(effect, name);
        effect.SetActive(false);
        return effect;
    }
}
