namespace Bonebrew.Engine;

/// <summary>
/// Names one asset by key: a path relative to the content folder (with '/' separators, like
/// "levels/level-01.json") or the key of a registered template. Two references with the same key
/// are equal. A reference may carry the handle of a load started through it
/// (<see cref="LoadAsync{T}(AssetLoader)"/>), which caches can reuse.
/// </summary>
public sealed class AssetReference : IEquatable<AssetReference>
{
    public AssetReference(string key)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            throw new ArgumentException("An asset reference needs a key: a content path like \"levels/level-01.json\" or a template key.", nameof(key));
        }

        Key = key;
    }

    /// <summary>The content path or template key.</summary>
    public string Key { get; }

    /// <summary>The handle of the last load started through this reference, or null.</summary>
    public AssetHandle? OperationHandle { get; private set; }

    /// <summary>Whether this reference carries a load that has not been released.</summary>
    public bool IsValid => OperationHandle is { IsReleased: false };

    /// <summary>Starts loading the asset through <paramref name="loader"/> and keeps the handle on the reference.</summary>
    public AssetHandle<T> LoadAsync<T>(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var handle = loader.LoadAsync<T>(this);
        OperationHandle = handle;
        return handle;
    }

    /// <summary>Releases the load this reference carries, if any.</summary>
    public void ReleaseAsset()
    {
        OperationHandle?.Release();
        OperationHandle = null;
    }

    public bool Equals(AssetReference? other) => other is not null && string.Equals(Key, other.Key, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AssetReference other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Key);

    public override string ToString() => Key;
}
