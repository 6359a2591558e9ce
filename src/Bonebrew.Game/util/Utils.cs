using System.Text.Json;

namespace Bonebrew.Game.Util;

/// <summary>Seeded draws, random points on a ring, the grid layout of flat lists and the JSON array reader.</summary>
public static partial class Utils
{
    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>], both ends included: min + (31-bit draw mod (max − min + 1)).</summary>
    public static int RandomRange(MTRandom generator, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(generator);
        if (max < min)
        {
            throw new ArgumentOutOfRangeException(nameof(max), $"Random range [{min}, {max}]: `max` is below `min`; both ends are included, so `max` must be at least `min`.");
        }

        var span = (long)max - min + 1;
        return (int)(min + (generator.GenrandInt31() % span));
    }

    /// <summary>A float in [0, 1) by <c>genrand_real2</c>; note the float rounding described on <see cref="MTRandom.GenrandReal2"/>.</summary>
    public static float RandomExclusive(MTRandom generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        return generator.GenrandReal2();
    }

    /// <summary>True with probability one half, from the engine's shared generator.</summary>
    public static bool CoinFlip() => (EngineRandom.Shared.NextUInt64() >> 63) == 0;

    /// <summary>
    /// A point in the plane between the two radii: a uniform direction times a distance uniform in
    /// [<paramref name="minRadius"/>, <paramref name="maxRadius"/>] (so the distance, not the area, is
    /// uniform). The direction comes from a random point of the unit disc; one within 0.00001 of the
    /// centre gives the zero vector.
    /// </summary>
    public static Vector2 RandomPointInAnnulus(float minRadius, float maxRadius)
    {
        var point = EngineRandom.InsideUnitCircle;
        var direction = point.Length() > 0.00001f ? Vector2.Normalize(point) : Vector2.Zero;
        return direction * EngineRandom.Range(minRadius, maxRadius);
    }

    /// <summary><see cref="RandomPointInAnnulus"/> on the ground plane: (x, 0, y).</summary>
    public static Vector3 RandomPointInAnnulusVector3(float minRadius, float maxRadius)
    {
        var point = RandomPointInAnnulus(minRadius, maxRadius);
        return new Vector3(point.X, 0f, point.Y);
    }

    /// <summary>
    /// Lays a flat list out as a grid [x, y]: element i goes to x = i mod width,
    /// y = height − 1 − ⌊i / width⌋, so the list reads row by row from the top row down.
    /// </summary>
    public static T[,] OneToTwoDim<T>(IReadOnlyList<T> flat, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(flat);
        if (width < 0 || height < 0 || (long)width * height != flat.Count)
        {
            throw new ArgumentException($"Grid {width} × {height}: the list has {flat.Count} entries; it needs exactly width × height.", nameof(flat));
        }

        var grid = new T[width, height];
        for (var i = 0; i < flat.Count; i++)
        {
            grid[i % width, height - 1 - (i / width)] = flat[i];
        }

        return grid;
    }

    /// <summary>The inverse of <see cref="OneToTwoDim{T}"/>: rows from the top (y = height − 1) down, each left to right.</summary>
    public static T[] TwoToOneDim<T>(T[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var width = grid.GetLength(0);
        var height = grid.GetLength(1);
        var flat = new T[width * height];
        var i = 0;
        for (var y = height - 1; y >= 0; y--)
        {
            for (var x = 0; x < width; x++)
            {
                flat[i++] = grid[x, y];
            }
        }

        return flat;
    }

    /// <summary>Reverses, in place, the order of the entries along y in every column.</summary>
    public static void ReverseColumns<T>(T[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var height = grid.GetLength(1);
        for (var x = 0; x < grid.GetLength(0); x++)
        {
            for (int low = 0, high = height - 1; low < high; low++, high--)
            {
                (grid[x, low], grid[x, high]) = (grid[x, high], grid[x, low]);
            }
        }
    }

    /// <summary>The wrapper object through which a JSON array is read: <c>{"array": [...]}</c>.</summary>
    public sealed class JsonWrap<T>
    {
#pragma warning disable IDE1006 // The JSON member name.
        public T[]? array;
#pragma warning restore IDE1006

        /// <summary>
        /// Reads <paramref name="json"/> as <c>{"array": [...]}</c>, else as a bare array. When both
        /// fail, a warning is logged and <paramref name="defaultText"/> is read the same way, once:
        /// a default that fails too gives an empty array, so a bad default can never recurse.
        /// A text without the member gives an empty array.
        /// </summary>
        public static T[] FromJson(string? json, string? defaultText = "")
        {
            if (TryRead(json, out var result, out var error))
            {
                return result;
            }

            Log.Warning("Failed To parse " + json + ", with default " + defaultText + "\nEXCEPTION:\n" + error);
            return string.IsNullOrEmpty(defaultText) ? [] : FromJson(defaultText, string.Empty);
        }

        private static bool TryRead(string? json, out T[] result, out string error)
        {
            result = [];
            if (json == null)
            {
                error = "the text is null";
                return false;
            }

            try
            {
                result = JsonSerializer.Deserialize<JsonWrap<T>>(json, GameJson.Content)?.array ?? [];
                error = string.Empty;
                return true;
            }
            catch (JsonException)
            {
            }

            try
            {
                result = JsonSerializer.Deserialize<JsonWrap<T>>("{ \"array\" : " + json + " }", GameJson.Content)?.array ?? [];
                error = string.Empty;
                return true;
            }
            catch (JsonException e)
            {
                error = e.Message;
                return false;
            }
        }
    }
}
