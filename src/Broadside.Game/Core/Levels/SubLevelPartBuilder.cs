using System.Numerics;

namespace Broadside.Game.Core.Levels;

/// <summary>The track's sections: one object per section, listed in the level's <see cref="LevelBehaviour.subLevels"/>.</summary>
public sealed class SubLevelPartBuilder : ILevelPartBuilder
{
    public void Build(LevelBuildContext context)
    {
        var sections = context.Level.SubLevels;
        if (sections is null) return;
        for (var i = 0; i < sections.Count; i++)
        {
            var section = sections[i];
            var go = context.Create($"SubLevel_{section.SubLevelIndex}", new Vector3(0, 0, section.FromZ));
            context.Behaviour.subLevels.Add(new SubLevel(section.SubLevelIndex, go));
        }
    }
}
