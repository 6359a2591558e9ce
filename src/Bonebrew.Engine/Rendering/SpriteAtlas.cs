namespace Bonebrew.Engine.Rendering;

/// <summary>
/// Sprites by name under one atlas name (the name rich text uses in <c>&lt;sprite="Atlas" name="Name"&gt;</c>).
/// Atlases are found through <see cref="SpriteAtlases"/>.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public int Count => _sprites.Count;

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public bool TryGet(string spriteName, out Sprite sprite) => _sprites.TryGetValue(spriteName, out sprite!);

    public Sprite? Find(string spriteName) => _sprites.GetValueOrDefault(spriteName);
}
