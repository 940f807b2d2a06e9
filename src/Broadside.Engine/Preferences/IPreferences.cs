using System.Diagnostics.CodeAnalysis;

namespace Broadside.Engine.Preferences;

/// <summary>
/// Persistent key-value preferences of one install. Each key holds one value of one kind (integer,
/// float or text); a getter asked for another kind than the key holds answers its default, and a
/// setter of another kind replaces the value and its kind. Main thread only.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    string? GetString(string key, string? defaultValue = "");

    /// <summary>Stores the text; a null text is stored as the empty text.</summary>
    void SetString(string key, string? value);

    /// <summary>Whether the key holds a value of any kind.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes sure every set so far is on disk. Sets already are; this only tidies the storage.</summary>
    void Flush();
}
