namespace Bonebrew.Engine;

/// <summary>The untyped view of one asset load: its key, state, progress, error and release.</summary>
public abstract class AssetHandle
{
    private protected AssetHandle(string key) => Key = key;

    /// <summary>The content path or template key being loaded.</summary>
    public string Key { get; }

    public AssetLoadStatus Status { get; private protected set; }

    /// <summary>Whether the load has finished, successfully or not.</summary>
    public bool IsDone => Status != AssetLoadStatus.Loading;

    /// <summary>Why the load failed, or null.</summary>
    public Exception? Error { get; private protected set; }

    /// <summary>How much of the load is done, from 0 to 1; exactly 1 once done. Safe to read from the main thread while loading.</summary>
    public abstract float PercentComplete { get; }

    /// <summary>Whether <see cref="Release"/> was called.</summary>
    public bool IsReleased { get; private protected set; }

    /// <summary>
    /// Drops the loaded asset. Called while the load is still running, the asset is dropped as
    /// soon as it completes (its completion listeners still run first). Calling it again does nothing.
    /// </summary>
    public abstract void Release();

    public override string ToString() => $"{Key} ({Status})";
}
