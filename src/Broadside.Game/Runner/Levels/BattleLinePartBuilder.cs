using Broadside.Game.Core.Levels;

namespace Broadside.Game.Runner.Levels;

/// <summary>The battle line: an object "BattleLine" with <see cref="BattleFormation"/> and one child per place, in the file's order.</summary>
public sealed class BattleLinePartBuilder : ILevelPartBuilder
{
    public const string Key = "BattleLine";

    public void Build(LevelBuildContext context)
    {
        var data = context.Level.BattleLine!;
        var go = context.Create(Key, System.Numerics.Vector3.Zero);
        var line = go.AddComponent<BattleFormation>();
        line.refNo = data.RefNo;
        var places = data.Places!;
        for (var i = 0; i < places.Count; i++) line.nodes.Add(context.Create($"Place_{i}", places[i].ToVector3(), go.Transform));
        context.Register(Key, go);
    }
}
