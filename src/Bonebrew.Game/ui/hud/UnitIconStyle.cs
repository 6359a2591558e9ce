using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.UI.Hud;

/// <summary>The stand-in shop icon of a unit: a colour of its own and its initial, both fixed by the unit id.</summary>
public static class UnitIconStyle
{
    private static readonly Color[] s_palette =
    [
        new(0.42f, 0.66f, 0.3f),
        new(0.3f, 0.52f, 0.72f),
        new(0.72f, 0.38f, 0.26f),
        new(0.6f, 0.42f, 0.7f),
        new(0.78f, 0.64f, 0.26f),
        new(0.3f, 0.62f, 0.6f),
        new(0.7f, 0.3f, 0.42f),
        new(0.55f, 0.55f, 0.5f),
    ];

    /// <summary>The icon colour of <paramref name="unitId"/>; the same on every run (no per-process string hash).</summary>
    public static Color ColorFor(string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        var hash = 2166136261u;
        foreach (var c in unitId)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return s_palette[hash % (uint)s_palette.Length];
    }

    /// <summary>The upper-case first letter of <paramref name="name"/>, or "?" for an empty one.</summary>
    public static string InitialOf(string name) =>
        string.IsNullOrEmpty(name) ? "?" : char.ToUpperInvariant(name[0]).ToString();
}
