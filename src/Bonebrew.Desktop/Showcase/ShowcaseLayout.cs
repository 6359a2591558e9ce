using System.Globalization;
using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Desktop.Showcase;

/// <summary>
/// Where the showcase puts its shapes and labels, fixed and deterministic, so that the scene and the
/// bare Raylib loop it is measured against draw exactly the same picture.
/// </summary>
internal static class ShowcaseLayout
{
    public const int ShapeCount = 300;
    public const int Columns = 20;
    public const float Spacing = 2.4f;

    /// <summary>The interface panel, in pixels of a 1280 × 720 frame (top-left origin).</summary>
    public const int PanelX = 32;
    public const int PanelY = 32;
    public const int PanelWidth = 360;
    public const int PanelHeight = 220;

    /// <summary>The panel's fill; the window test looks for it.</summary>
    public static readonly Color PanelColor = Color.FromBytes(28, 30, 44);

    public static readonly Color[] Palette =
    [
        Color.FromBytes(126, 200, 80),  // sickly green
        Color.FromBytes(226, 216, 186), // bone
        Color.FromBytes(200, 52, 48),   // human red
        Color.FromBytes(150, 160, 176), // steel
        Color.FromBytes(92, 150, 60),
        Color.FromBytes(232, 170, 60),
    ];

    /// <summary>The ground position of shape <paramref name="i"/> (engine axes, y = 0).</summary>
    public static Vector3 Position(int i)
    {
        var rows = (ShapeCount + Columns - 1) / Columns;
        var column = i % Columns;
        var row = i / Columns;
        var x = (column - ((Columns - 1) * 0.5f)) * Spacing;
        var z = (row - ((rows - 1) * 0.5f)) * Spacing;
        return new Vector3(x, 0, z);
    }

    /// <summary>The primitive of shape <paramref name="i"/>: 0 cube, 1 sphere, 2 cylinder, 3 cone.</summary>
    public static int Kind(int i) => (i * 7 / 3) % 4;

    public static Color ShapeColor(int i) => Palette[(i * 5 + (i / Columns)) % Palette.Length];

    /// <summary>Height of shape <paramref name="i"/> in world units, between 0.6 and 1.6.</summary>
    public static float Height(int i) => 0.6f + (((i * 37) % 11) / 10f);

    /// <summary>The label texts, made once.</summary>
    public static string[] Labels()
    {
        string[] names = ["Pikeman", "Archer", "Shieldsman", "Berserker", "Skeleton", "Ghoul"];
        var labels = new string[ShapeCount];
        for (var i = 0; i < labels.Length; i++)
        {
            labels[i] = string.Create(CultureInfo.InvariantCulture, $"{names[i % names.Length]} {i + 1}");
        }

        return labels;
    }
}
