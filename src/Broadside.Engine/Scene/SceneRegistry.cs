/*
 * Maps case-sensitive scene names to builders, with a separate list that keeps the names in order
 * of first registration.
 */
namespace Broadside.Engine.Scene;

/// <summary>Named scene builders of one world; <see cref="World.LoadScene"/> runs one. A launcher lists <see cref="Names"/>.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    public IReadOnlyList<string> Names => _names;

    public void Register(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        // Registering a name again replaces its builder but keeps its place, so the list holds no
        // duplicates.
        if (!_builders.ContainsKey(name)) _names.Add(name);
        _builders[name] = build;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    internal bool TryGet(string name, out Action<World> build) => _builders.TryGetValue(name, out build!);
}
