namespace Bonebrew.Engine;

/// <summary>Where a <see cref="FileKeyValueStore"/> found its contents when it opened.</summary>
public enum StoreLoadSource
{
    /// <summary>No usable file: the store started empty.</summary>
    Empty,

    /// <summary>The store file itself.</summary>
    File,

    /// <summary>The backup of the last good file, because the store file was damaged.</summary>
    Backup,
}
