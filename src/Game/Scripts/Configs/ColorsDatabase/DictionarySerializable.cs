using CatCup.Engine;

namespace Configs.ColorsDatabase;

/// <summary>A map edited as a list of pairs.</summary>
[Serializable]
public class DictionarySerializable<TKey, TValue>
    where TKey : notnull
{
    public DictionarySerializableItem<TKey, TValue>[] thisDictionaryItems = [];

    /// <summary>A new map from the pairs in order; a key listed again is logged and its first value kept.</summary>
    public Dictionary<TKey, TValue> ToDictionary()
    {
        var map = new Dictionary<TKey, TValue>();
        foreach (var item in thisDictionaryItems)
        {
            if (!map.TryAdd(item.key, item.value))
            {
                Log.Error($"The key {item.key} is listed twice; its first value is kept.");
            }
        }

        return map;
    }
}

/// <summary>One pair of a <see cref="DictionarySerializable{TKey, TValue}"/>.</summary>
[Serializable]
public class DictionarySerializableItem<TKey, TValue>
{
    public TKey key = default!;

    public TValue value = default!;
}
