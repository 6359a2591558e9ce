namespace Bonebrew.Engine.UI;

/// <summary>Fractions of free space placed before content for a <see cref="TextAnchor"/>.</summary>
internal static class Alignment
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(TextAnchor anchor) => (int)anchor % 3 * 0.5f;

    /// <summary>0 for upper, 0.5 for middle, 1 for lower.</summary>
    public static float Vertical(TextAnchor anchor) => (int)anchor / 3 * 0.5f;
}
