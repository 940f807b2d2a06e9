using Broadside.Game.Art;

namespace Broadside.Game.Core.Levels;

/// <summary>The finish line: an object "FinishLine" with <see cref="FinishLineBehaviour"/> on a trigger box of the file's size.</summary>
public sealed class FinishLinePartBuilder : ILevelPartBuilder
{
    public void Build(LevelBuildContext context)
    {
        var finish = context.Level.FinishLine!;
        var go = context.Create("FinishLine", finish.Position.ToVector3());
        go.AddComponent<FinishLineBehaviour>();
        FinishLineBehaviour.AddTrigger(go, finish.Size.ToVector3());
        TrackArt.FinishLine(go, finish.Size.ToVector3().X);
        context.Register("FinishLine", go);
    }
}
