namespace Bonebrew.Engine;

/// <summary>
/// The settings store: string keys mapped to strings, 32-bit integers or floats. Writes change the
/// store in memory at once; <see cref="Flush"/> makes them durable. Main thread only.
/// </summary>
public abstract class KeyValueStore
{
    private readonly Dictionary<string, StoreValue> _entries = new(StringComparer.Ordinal);

    /// <summary>Whether something changed since the last successful <see cref="Flush"/>.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Number of entries.</summary>
    public int Count => _entries.Count;

    /// <summary>The entries, for inspection; unordered.</summary>
    public IReadOnlyDictionary<string, StoreValue> Entries => _entries;

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> when the key is missing or holds another type.</summary>
    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var value) && value.Kind == StoreValueKind.String ? value.Text! : fallback;
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when the key is missing or holds another type.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var value) && value.Kind == StoreValueKind.Int ? value.Integer : fallback;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="fallback"/> when the key is missing or holds another type.</summary>
    public float GetFloat(string key, float fallback = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var value) && value.Kind == StoreValueKind.Float ? value.Number : fallback;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoreValue.FromString(value));
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, StoreValue.FromInt(value));
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>, replacing any value of any type.
    /// Only finite values are accepted, so that everything stored can be read back.
    /// </summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Store key `{key}`: float value {value} is not finite; only finite numbers can be stored.");
        }

        Set(key, StoreValue.FromFloat(value));
    }

    /// <summary>Removes <paramref name="key"/> if present.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key))
        {
            HasUnsavedChanges = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            HasUnsavedChanges = true;
        }
    }

    /// <summary>
    /// Makes every change durable. Does nothing when nothing changed since the last flush. When
    /// writing fails the changes stay pending and the error is thrown.
    /// </summary>
    public void Flush()
    {
        if (!HasUnsavedChanges)
        {
            return;
        }

        Persist(_entries);
        HasUnsavedChanges = false;
    }

    /// <summary>Writes the whole store out; called by <see cref="Flush"/> only when something changed.</summary>
    protected abstract void Persist(IReadOnlyDictionary<string, StoreValue> entries);

    /// <summary>Replaces the contents without marking them changed (used when loading).</summary>
    protected void Replace(IEnumerable<KeyValuePair<string, StoreValue>> entries, bool markChanged)
    {
        _entries.Clear();
        foreach (var pair in entries)
        {
            _entries[pair.Key] = pair.Value;
        }

        HasUnsavedChanges = markChanged;
    }

    private void Set(string key, StoreValue value)
    {
        if (_entries.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _entries[key] = value;
        HasUnsavedChanges = true;
    }
}
