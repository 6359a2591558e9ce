using System.Text.Json.Serialization;

namespace Bonebrew.Game.Util;

/// <summary>
/// A map that definition files store as two parallel lists, <c>{"keys":[...],"values":[...]}</c>.
/// On reading, the map is filled in list order (a repeated key keeps its last value); lists of
/// different lengths are rejected, naming both counts, rather than silently dropping entries. On
/// writing, the lists are rebuilt from the map.
/// </summary>
[JsonConverter(typeof(SerializableDictionaryConverter))]
public sealed class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    /// <summary>Clears the map and fills it from the two lists; nothing happens when either is missing.</summary>
    public void OnAfterDeserialize(IReadOnlyList<TKey>? keys, IReadOnlyList<TValue>? values)
    {
        if (keys == null || values == null)
        {
            return;
        }

        if (keys.Count != values.Count)
        {
            throw new System.Text.Json.JsonException($"`keys` has {keys.Count} entries but `values` has {values.Count}; a map needs one value per key.");
        }

        Clear();
        for (var i = 0; i < keys.Count; i++)
        {
            this[keys[i]] = values[i];
        }
    }
}
