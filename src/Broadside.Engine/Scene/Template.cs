namespace Broadside.Engine.Scene;

/// <summary>
/// A named recipe for a fresh object tree (what a prefab is elsewhere). Each instantiation calls the builder
/// once; the builder creates the tree in the given world, sets its values and returns the root. The tree is
/// activated only after the builder returns, so Awake and OnEnable see the finished tree.
/// </summary>
public sealed class Template
{
    private readonly Func<World, GameObject> _build;

    public Template(string name, Func<World, GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(World world)
    {
        var root = _build(world) ?? throw new InvalidOperationException($"Template '{Name}' built no object.");
        if (!ReferenceEquals(root.World, world)) throw new InvalidOperationException($"Template '{Name}' built its object in another world.");
        return root;
    }

    public override string ToString() => Name;
}
