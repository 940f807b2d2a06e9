namespace Broadside.Engine.Scene;

/// <summary>
/// One world's assets by path ("Levels/Level_3", "DamageNumberPositive"): templates, data records, anything.
/// An asset registered under the exact path wins; otherwise the provider with the longest matching prefix is
/// asked (it may build the asset on demand, e.g. a level from its data file). Paths are case-sensitive.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Func<string, object?> Provider)> _providers = [];

    public void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        _assets[path] = asset;
    }

    public void Register(Template template) => Register(template.Name, template);

    /// <summary>Registers a provider asked for every path that starts with <paramref name="prefix"/>; it returns null for an unknown path.</summary>
    public void RegisterProvider(string prefix, Func<string, object?> provider)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(provider);
        _providers.RemoveAll(p => p.Prefix == prefix);
        _providers.Add((prefix, provider));
    }

    /// <summary>The asset at <paramref name="path"/> if there is one of type <typeparamref name="T"/>; null otherwise.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_assets.TryGetValue(path, out var asset)) return asset as T;

        Func<string, object?>? best = null;
        var bestLength = -1;
        foreach (var (prefix, provider) in _providers)
        {
            if (prefix.Length > bestLength && path.StartsWith(prefix, StringComparison.Ordinal))
            {
                best = provider;
                bestLength = prefix.Length;
            }
        }
        return best?.Invoke(path) as T;
    }
}
