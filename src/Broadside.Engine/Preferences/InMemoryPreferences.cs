/*
 * Keeps kind-tagged values in one dictionary; a setter replaces the whole entry, value and kind,
 * and a getter answers from it only when the kind matches.
 */
using System.Diagnostics.CodeAnalysis;

namespace Broadside.Engine.Preferences;

/// <summary>Preferences that live only as long as the object, with the same rules as <see cref="PreferenceStore"/>; for tests.</summary>
public sealed class InMemoryPreferences : IPreferences
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive, as in the cache of PreferenceStore; no lock
    /// guards this dictionary.
    /// </summary>
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Kinds are not converted: after SetFloat("a", 2f), GetInt("a", 7) answers 7 and the float
    /// stays stored.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public void SetInt(string key, int value) => _values[Check(key)] = PreferenceValue.OfInt(value);

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => _values[Check(key)] = PreferenceValue.OfFloat(value);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.String ? v.Text : defaultValue;

    /// <summary>
    /// Replacing null here keeps Text non-null for String entries, which GetString's
    /// NotNullIfNotNull promise relies on.
    /// </summary>
    public void SetString(string key, string? value) => _values[Check(key)] = PreferenceValue.OfString(value ?? "");

    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    /// <summary>
    /// Removing an absent key does nothing.
    /// </summary>
    public void DeleteKey(string key) => _values.Remove(Check(key));

    public void DeleteAll() => _values.Clear();

    public void Flush()
    {
    }

    /// <summary>
    /// Returns the key so that expression-bodied members can check it inline.
    /// </summary>
    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
