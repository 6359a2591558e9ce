namespace Bonebrew.Engine;

/// <summary>An asset that could not be loaded: the message names the content key and, for files, the path.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string key, string message, Exception? inner = null)
        : base(message, inner)
    {
        Key = key;
    }

    /// <summary>The key of the asset that failed.</summary>
    public string Key { get; }
}
