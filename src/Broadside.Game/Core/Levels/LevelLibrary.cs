using Broadside.Engine.Scene;

namespace Broadside.Game.Core.Levels;

/// <summary>
/// Answers the level resources "Levels/Level_&lt;name&gt;": a <see cref="Template"/> that builds the level, or the
/// <see cref="LevelLoadError"/> that says why there is none. Files are read once and kept.
/// </summary>
public sealed class LevelLibrary
{
    public const string ResourcePrefix = "Levels/Level_";

    private readonly LevelLoader _loader;
    private readonly LevelBuilder _builder;
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    public LevelLibrary(LevelLoader loader, LevelBuilder builder)
    {
        _loader = loader;
        _builder = builder;
    }

    public LevelBuilder Builder => _builder;

    /// <summary>Makes the level resources of <paramref name="world"/> come from this library.</summary>
    public void RegisterWith(World world) => world.Resources.RegisterProvider(ResourcePrefix, Provide);

    /// <summary>The template for a resource path, or its load error.</summary>
    public object Provide(string path)
    {
        var name = path.StartsWith(ResourcePrefix, StringComparison.Ordinal) ? path[ResourcePrefix.Length..] : path;
        if (_loaded.TryGetValue(name, out var known)) return known;
        object result = _loader.TryLoad(name, out var level, out var error)
            ? new Template(path, world => _builder.Build(world, name, level))
            : error;
        _loaded[name] = result;
        return result;
    }
}
