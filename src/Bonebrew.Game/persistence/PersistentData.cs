using System.Text.Json;

namespace Bonebrew.Game.Persistence;

/// <summary>
/// The storage layer over the engine's key-value store: records as compact JSON, key tests, direct
/// integer writes, and the list of keys written during the run (stored under "STORED_KEYS").
/// </summary>
public static class PersistentData
{
    public const string STORED_KEYS = "STORED_KEYS";

    private static readonly List<string> s_storedKeys = [];
    private static KeyValueStore s_store = new MemoryKeyValueStore();

    /// <summary>The store the game writes to: the data folder's file in a real run, memory in tests.</summary>
    public static KeyValueStore Store
    {
        get => s_store;
        set => s_store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Keys written through this layer during the run, in the order of their first write.</summary>
    public static IReadOnlyList<string> storedKeys => s_storedKeys;

    public static JsonSerializerOptions serializerSettings => GameJson.Records;

    public static string Serialize<T>(T obj) => GameJson.Serialize(obj, serializerSettings);

    /// <summary>Reads a record; throws <see cref="JsonException"/> for text that does not parse.</summary>
    public static T Deserialize<T>(string text)
        where T : new() => GameJson.Deserialize<T>(text, serializerSettings) ?? new T();

    public static bool HasKey(string key) => s_store.HasKey(key);

    public static void SaveJsonData<T>(T obj, string key)
    {
        s_store.SetString(key, Serialize(obj));
        AddToStoredKeys(key);
    }

    /// <summary>
    /// The stored record, or a fresh one when the key is missing. A stored text that does not parse
    /// is kept aside under a new key (never overwritten), logged, and a fresh record is returned.
    /// </summary>
    public static T LoadJsonData<T>(string key)
        where T : new()
    {
        if (!s_store.HasKey(key))
        {
            return new T();
        }

        var text = s_store.GetString(key, "{}");
        if (text.Length == 0)
        {
            text = "{}";
        }

        try
        {
            return Deserialize<T>(text);
        }
        catch (JsonException e)
        {
            var aside = KeepAside(key, text);
            Log.Error($"Save exception: `{key}` holds text that is not a valid record ({e.Message}); it was kept as `{aside}` and the game goes on with a fresh record.");
            return new T();
        }
    }

    public static void SetInt(string key, int value)
    {
        s_store.SetInt(key, value);
        AddToStoredKeys(key);
    }

    public static void AddToStoredKeys(string key)
    {
        if (s_storedKeys.Contains(key))
        {
            return;
        }

        s_storedKeys.Add(key);
        SaveJsonData(s_storedKeys, STORED_KEYS);
    }

    /// <summary>Forgets the run's key list (a new run in the same process, and tests).</summary>
    internal static void ResetForNewRun() => s_storedKeys.Clear();

    private static string KeepAside(string key, string text)
    {
        var stamp = Engine.Engine.Current?.Clock.UnixSeconds ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var aside = $"{key}_DAMAGED_{stamp}";
        for (var n = 1; s_store.HasKey(aside); n++)
        {
            aside = $"{key}_DAMAGED_{stamp}_{n}";
        }

        s_store.SetString(aside, text);
        return aside;
    }
}
