using System.Globalization;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Economy;

/// <summary>
/// The icon of each resource kind in the sprite sheet <see cref="AtlasName"/>, and the rich-text
/// markup that shows it inline. Sheet entries are named <see cref="Prefix"/> followed by the
/// resource word; the name map is built once, on first use, and kept for the run.
/// </summary>
public static class ResourceIcons
{
    /// <summary>The sprite sheet of the resource icons, as rich text names it.</summary>
    public const string AtlasName = "Resources_Atlas";

    /// <summary>What every entry name of the sheet starts with; exactly 14 characters.</summary>
    public const string Prefix = "ResourceIcons_";

    private const int PrefixLength = 14;

    private static readonly LootElement.Type[] s_types = Enum.GetValues<LootElement.Type>();
    private static readonly Dictionary<LootElement.Type, string> s_resourceMap = [];

    /// <summary>How many times the sheet was read to build the name map (once per run).</summary>
    public static int ParseCount { get; private set; }

    /// <summary>The full sprite name of the kind's icon, or the empty string when the sheet has none.</summary>
    public static string GetResourceIconName(LootElement.Type type)
    {
        if (s_resourceMap.Count == 0)
        {
            Parse();
        }

        return s_resourceMap.GetValueOrDefault(type, string.Empty);
    }

    /// <summary>
    /// Fills the name map from the sheet: an entry whose name after the prefix equals a kind's name
    /// (PascalCase split with underscores) becomes that kind's icon; a later entry replaces an earlier one.
    /// </summary>
    public static void Parse()
    {
        ParseCount++;
        var atlas = ResourceAtlas.Load();
        foreach (var sprite in atlas.Sprites)
        {
            var name = sprite.Name;
            if (name.Length < PrefixLength)
            {
                continue;
            }

            var word = name.AsSpan(PrefixLength);
            foreach (var type in s_types)
            {
                if (word.SequenceEqual(type.ToString().SplitPascalCase('_')))
                {
                    s_resourceMap[type] = name;
                }
            }
        }
    }

    /// <summary>
    /// The inline sprite tag of <paramref name="iconName"/>; with a <paramref name="size"/> above 0
    /// wrapped as "&lt;size=N&gt; tag &lt;/size&gt;" (one space inside each end).
    /// </summary>
    public static string ToIconText(string iconName, int size)
    {
        var tag = "<sprite=\"" + AtlasName + "\" name=\"" + iconName + "\">";
        return size > 0 ? "<size=" + size.ToString(CultureInfo.InvariantCulture) + "> " + tag + " </size>" : tag;
    }
}
