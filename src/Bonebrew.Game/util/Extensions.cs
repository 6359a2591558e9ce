using System.Globalization;
using System.Text;

namespace Bonebrew.Game.Util;

/// <summary>Range tests, mapping arithmetic, approximate comparison, text helpers and seeded picks and shuffles.</summary>
public static class Extensions
{
    /// <summary>Whether <paramref name="b"/> lies within <paramref name="range"/> of <paramref name="a"/> (squared distance ≤ range²).</summary>
    public static bool InRange(this Vector3 a, Vector3 b, float range) => Vector3.DistanceSquared(a, b) <= range * range;

    /// <summary>As <see cref="InRange(Vector3, Vector3, float)"/>, also giving the squared distance.</summary>
    public static bool InRange(this Vector3 a, Vector3 b, float range, out float sqrDistance)
    {
        sqrDistance = Vector3.DistanceSquared(a, b);
        return sqrDistance <= range * range;
    }

    /// <summary>Whether <paramref name="b"/> lies within <paramref name="range"/> of <paramref name="a"/> in the plane.</summary>
    public static bool InRange(this Vector2 a, Vector2 b, float range) => Vector2.DistanceSquared(a, b) <= range * range;

    /// <summary>As <see cref="InRange(Vector2, Vector2, float)"/>, also giving the squared distance.</summary>
    public static bool InRange(this Vector2 a, Vector2 b, float range, out float sqrDistance)
    {
        sqrDistance = Vector2.DistanceSquared(a, b);
        return sqrDistance <= range * range;
    }

    /// <summary>Maps <paramref name="value"/> from [from1, to1] onto [from2, to2], linearly and without clamping.</summary>
    public static float Map(this float value, float from1, float to1, float from2, float to2) =>
        ((value - from1) / (to1 - from1) * (to2 - from2)) + from2;

    /// <summary><see cref="Map"/>, clamped to the interval between <paramref name="from2"/> and <paramref name="to2"/> (either order).</summary>
    public static float MapClamped(this float value, float from1, float to1, float from2, float to2)
    {
        var mapped = value.Map(from1, to1, from2, to2);
        return Math.Clamp(mapped, MathF.Min(from2, to2), MathF.Max(from2, to2));
    }

    /// <summary>from + (to − from) × value: the point a fraction <paramref name="value"/> of the way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float Map01(this float value, float from, float to) => from + ((to - from) * value);

    /// <summary>Whether two floats are equal up to a relative 10⁻⁶ (and a few of the smallest floats near zero).</summary>
    public static bool Approx(this float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Whether two rotations are the same up to <paramref name="precision"/>: |dot| ≥ 1 − precision (q and −q are the same rotation).</summary>
    public static bool Approx(this Quaternion a, Quaternion b, float precision = 1e-6f) =>
        MathF.Abs(Quaternion.Dot(a, b)) >= 1f - precision;

    /// <summary>
    /// <paramref name="value"/> mod <paramref name="max"/>, brought into [0, max) for negative values
    /// (<c>Wrap(-1, 4)</c> is 3); 0 when max is −1 and the value itself when max is 0.
    /// </summary>
    public static int Wrap(this int value, int max)
    {
        if (max == 0)
        {
            return value;
        }

        if (max == -1)
        {
            // Also keeps int.MinValue % -1 from overflowing.
            return 0;
        }

        var rest = value % max;
        return (rest < 0 && max > 0) || (rest > 0 && max < 0) ? rest + max : rest;
    }

    /// <summary>
    /// Upper-cases the first letter and puts <paramref name="splitCharacter"/> before every upper-case
    /// letter whose predecessor is not upper case: PumpkinPatch → Pumpkin_Patch, ABc stays ABc,
    /// pumpkin → Pumpkin. An empty or null input is returned as it is.
    /// </summary>
    public static string? SplitPascalCase(this string? input, char splitCharacter)
    {
        if (string.IsNullOrEmpty(input))
        {
            return input;
        }

        var builder = new StringBuilder(input.Length + 4);
        builder.Append(char.IsLetter(input[0]) ? char.ToUpperInvariant(input[0]) : input[0]);
        for (var i = 1; i < input.Length; i++)
        {
            if (char.IsUpper(input[i]) && !char.IsUpper(input[i - 1]))
            {
                builder.Append(splitCharacter);
            }

            builder.Append(input[i]);
        }

        return builder.ToString();
    }

    /// <summary>Below 1000 the plain number; up to 999999 thousands with <paramref name="format"/> and "K"; above, millions and "M". Invariant culture.</summary>
    public static string KiloFormat(this int n, string format)
    {
        if (n < 1000)
        {
            return n.ToString(CultureInfo.InvariantCulture);
        }

        return n <= 999999
            ? (n / 1000.0).ToString(format, CultureInfo.InvariantCulture) + "K"
            : (n / 1000000.0).ToString(format, CultureInfo.InvariantCulture) + "M";
    }

    /// <summary>Splits on <paramref name="separator"/> (empty parts kept) and reads every part as a decimal integer; a part that is not one fails naming it.</summary>
    public static int[] SplitToInt(this string text, char separator)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(separator);
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                throw new FormatException($"`{text}`: part {i} (`{parts[i]}`) is not a decimal integer; expected integers separated by `{separator}`.");
            }
        }

        return numbers;
    }

    /// <summary>
    /// The element at <c>RandomRange(generator, 0, count − 1)</c>. An empty collection has nothing to
    /// pick and throws <see cref="InvalidOperationException"/> (without drawing).
    /// </summary>
    public static T RandomSeeded<T>(this IReadOnlyList<T> collection, MTRandom generator)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (collection.Count == 0)
        {
            throw new InvalidOperationException($"RandomSeeded: the collection of `{typeof(T).Name}` is empty; there is nothing to pick. Check the count before picking.");
        }

        return collection[Utils.RandomRange(generator, 0, collection.Count - 1)];
    }

    /// <summary>
    /// Shuffles in place, reproducibly: for k from the length down to 1, j = ⌊draw × k⌋ and the
    /// elements at k − 1 and j swap. A draw that rounds up to exactly 1.0 would give j = k, past the
    /// part being shuffled; it is clamped to k − 1, and every other draw gives the same j as before.
    /// Returns the list.
    /// </summary>
    public static IList<T> ShuffleSeeded<T>(this IList<T> list, MTRandom generator)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var k = list.Count; k >= 1; k--)
        {
            var j = (int)(Utils.RandomExclusive(generator) * k);
            if (j >= k)
            {
                j = k - 1;
            }

            (list[k - 1], list[j]) = (list[j], list[k - 1]);
        }

        return list;
    }

    /// <summary>
    /// A new list in random order from the engine's shared generator; not reproducible across runs.
    /// Typed on a collection so that it wins over the framework's <c>Enumerable.Shuffle</c> for lists
    /// and arrays, keeping every unseeded shuffle on the engine's seedable generator.
    /// </summary>
    public static List<T> Shuffle<T>(this IReadOnlyCollection<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        var result = new List<T>(collection);
        for (var k = result.Count - 1; k > 0; k--)
        {
            var j = EngineRandom.Range(0, k + 1);
            (result[k], result[j]) = (result[j], result[k]);
        }

        return result;
    }

    /// <summary>The element at <paramref name="index"/> clamped to [0, count − 1]; an empty list throws.</summary>
    public static T PickClamped<T>(this IReadOnlyList<T> list, int index)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new InvalidOperationException($"PickClamped: the list of `{typeof(T).Name}` is empty; there is nothing to pick.");
        }

        return list[Math.Clamp(index, 0, list.Count - 1)];
    }

    /// <summary>
    /// The point of a mesh's bounding box, placed with its object's position, rotation and world
    /// scale, that lies nearest to <paramref name="point"/>.
    /// </summary>
    public static Vector3 GetClosestPointOnRotatedMeshBounds(this Engine.Rendering.MeshRenderer renderer, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var t = renderer.Transform;
        var bounds = renderer.LocalBounds;
        var scale = t.LossyScale;
        var rotation = t.Rotation;
        var centre = t.Position + Vector3.Transform(bounds.Center * scale, rotation);
        var half = Vector3.Abs(bounds.Extents * scale);
        var local = Vector3.Transform(point - centre, Quaternion.Inverse(rotation));
        local = Vector3.Clamp(local, -half, half);
        return Vector3.Transform(local, rotation) + centre;
    }
}
