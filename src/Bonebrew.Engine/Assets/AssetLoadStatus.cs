namespace Bonebrew.Engine;

/// <summary>The state of an asset load.</summary>
public enum AssetLoadStatus
{
    /// <summary>Still loading.</summary>
    Loading,

    /// <summary>Loaded; the result is available.</summary>
    Succeeded,

    /// <summary>Could not be loaded; <see cref="AssetHandle.Error"/> says why.</summary>
    Failed,
}
