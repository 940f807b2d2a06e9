using System.Text.Json.Serialization;

namespace NimbusGM.Foundation;

/// <summary>
/// A map the record serializer can persist: only the parallel arrays "m_keys" and "m_values" are written,
/// filled from the live map just before writing and poured back into it just after reading. Enumerates in the
/// live map's order. It deliberately implements no collection interface, so the serializer treats it as a record.
/// </summary>
public abstract class SerializableDictionaryBase<TKey, TValue, TValueStorage> : IJsonOnSerializing, IJsonOnDeserialized
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> m_dict = [];

    [JsonInclude]
    protected TKey[]? m_keys;

    [JsonInclude]
    protected TValueStorage[]? m_values;

    public int Count => m_dict.Count;

    public Dictionary<TKey, TValue>.KeyCollection Keys => m_dict.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => m_dict.Values;

    public TValue this[TKey key]
    {
        get => m_dict[key];
        set => m_dict[key] = value;
    }

    public void Add(TKey key, TValue value) => m_dict.Add(key, value);

    public bool ContainsKey(TKey key) => m_dict.ContainsKey(key);

    public bool Remove(TKey key) => m_dict.Remove(key);

    public bool TryGetValue(TKey key, out TValue value) => m_dict.TryGetValue(key, out value!);

    public void Clear() => m_dict.Clear();

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => m_dict.GetEnumerator();

    public void OnBeforeSerialize()
    {
        m_keys = new TKey[m_dict.Count];
        m_values = new TValueStorage[m_dict.Count];
        var i = 0;
        foreach (var (key, value) in m_dict)
        {
            m_keys[i] = key;
            m_values[i] = GetStorage(value);
            i++;
        }
    }

    /// <summary>Arrays that are missing or of unequal length leave the live map as it was.</summary>
    public void OnAfterDeserialize()
    {
        if (m_keys is null || m_values is null || m_keys.Length != m_values.Length) return;
        m_dict.Clear();
        for (var i = 0; i < m_keys.Length; i++) m_dict[m_keys[i]] = GetValue(m_values[i]);
        m_keys = null;
        m_values = null;
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();

    protected abstract TValueStorage GetStorage(TValue value);

    protected abstract TValue GetValue(TValueStorage storage);
}
