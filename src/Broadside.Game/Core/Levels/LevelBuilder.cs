using Broadside.Engine.Scene;

namespace Broadside.Game.Core.Levels;

/// <summary>Makes a level's object tree from its data: a root carrying <see cref="LevelBehaviour"/>, then each part in order.</summary>
public sealed class LevelBuilder
{
    private readonly List<ILevelPartBuilder> _parts = [];

    public IReadOnlyList<ILevelPartBuilder> Parts => _parts;

    public LevelBuilder Add(ILevelPartBuilder part)
    {
        ArgumentNullException.ThrowIfNull(part);
        _parts.Add(part);
        return this;
    }

    public GameObject Build(World world, string name, LevelFile level)
    {
        var root = new GameObject(world, "Level_" + name);
        var behaviour = root.AddComponent<LevelBehaviour>();
        var context = new LevelBuildContext(world, name, level, root, behaviour);
        for (var i = 0; i < _parts.Count; i++) _parts[i].Build(context);
        return root;
    }
}
