namespace NimbusGM.Foundation;

/// <summary>A persistable map whose values are stored as they are.</summary>
public class SerializableDictionary<TKey, TValue> : SerializableDictionaryBase<TKey, TValue, TValue>
    where TKey : notnull
{
    protected override TValue GetStorage(TValue value) => value;

    protected override TValue GetValue(TValue storage) => storage;
}
