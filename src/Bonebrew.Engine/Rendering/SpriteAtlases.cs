namespace Bonebrew.Engine.Rendering;

/// <summary>
/// The atlases known to the game, by name. Looking up an unknown atlas or sprite returns nothing
/// and logs once per name, so a typo in content shows in the log without flooding it.
/// </summary>
public static class SpriteAtlases
{
    private static readonly Dictionary<string, SpriteAtlas> s_atlases = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    public static void Register(SpriteAtlas atlas) => s_atlases[atlas.Name] = atlas;

    public static SpriteAtlas? Find(string atlasName) => s_atlases.GetValueOrDefault(atlasName);

    /// <summary>The sprite, or null (logged once per atlas and sprite name).</summary>
    public static Sprite? FindSprite(string atlasName, string spriteName)
    {
        if (s_atlases.TryGetValue(atlasName, out var atlas) && atlas.TryGet(spriteName, out var sprite))
        {
            return sprite;
        }

        var key = atlasName + "/" + spriteName;
        if (s_reported.Add(key))
        {
            Log.Warning(atlas == null
                ? $"Sprite atlas `{atlasName}` is not registered (asked for sprite `{spriteName}`)."
                : $"Sprite atlas `{atlasName}` has no sprite `{spriteName}`.");
        }

        return null;
    }

    /// <summary>Forgets every atlas (tests, and a full content reload).</summary>
    public static void Clear()
    {
        s_atlases.Clear();
        s_reported.Clear();
    }
}
