using Broadside.Engine.Scene;

namespace Broadside.Game.Core.Levels;

/// <summary>What the part builders of one level share: the world, the level's data and root, and the objects parts made for later parts.</summary>
public sealed class LevelBuildContext
{
    private readonly Dictionary<string, GameObject> _objects = new(StringComparer.Ordinal);

    internal LevelBuildContext(World world, string name, LevelFile level, GameObject root, LevelBehaviour behaviour)
    {
        World = world;
        Name = name;
        Level = level;
        Root = root;
        Behaviour = behaviour;
    }

    public World World { get; }

    /// <summary>The level's name in the level list ("1" for Levels/Level_1).</summary>
    public string Name { get; }

    public LevelFile Level { get; }

    public GameObject Root { get; }

    public LevelBehaviour Behaviour { get; }

    /// <summary>Makes a child object of the level's root (or of <paramref name="parent"/>) at a local position.</summary>
    public GameObject Create(string name, System.Numerics.Vector3 localPosition, Transform? parent = null)
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(parent ?? Root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>Records an object under a key ("Track", "FinishLine", "Crew") for the parts that run later.</summary>
    public void Register(string key, GameObject go) => _objects[key] = go;

    public GameObject? Find(string key) => _objects.GetValueOrDefault(key);
}
