using System.Globalization;

namespace Bonebrew.Bench.Battle;

/// <summary>
/// How the battle tick grows with the size of the armies: from the results of every
/// <c>battle/tick-NvN</c> measured in one run, the largest battle's median over the smallest's.
/// </summary>
public static class BattleScaling
{
    private const string Prefix = "battle/tick-";

    /// <summary>Report lines, or none when fewer than two battle sizes were measured.</summary>
    public static IEnumerable<string> Summarise(IReadOnlyList<BenchmarkResult> results)
    {
        var sizes = new List<(int PerSide, BenchmarkResult Result)>();
        foreach (var result in results)
        {
            if (TryParsePerSide(result.Name, out var perSide))
            {
                sizes.Add((perSide, result));
            }
        }

        if (sizes.Count < 2)
        {
            yield break;
        }

        sizes.Sort(static (a, b) => a.PerSide.CompareTo(b.PerSide));
        var smallest = sizes[0];
        yield return "battle scaling (median tick, bytes per tick):";
        foreach (var (perSide, result) in sizes)
        {
            yield return string.Create(
                CultureInfo.InvariantCulture,
                $"    {2 * perSide,5} units: {BenchmarkRunner.FormatTime(result.MedianNanoseconds),10}  {result.AllocatedBytesPerOperation,8:0.##} B  {result.MedianNanoseconds / smallest.Result.MedianNanoseconds,5:0.00}x time for {(double)perSide / smallest.PerSide:0.##}x units");
        }

        var largest = sizes[^1];
        yield return string.Create(
            CultureInfo.InvariantCulture,
            $"    largest / smallest: {largest.Result.MedianNanoseconds / smallest.Result.MedianNanoseconds:0.00}x ({2 * largest.PerSide} units over {2 * smallest.PerSide})");
    }

    /// <summary>Reads N from <c>battle/tick-NvN</c>.</summary>
    public static bool TryParsePerSide(string name, out int perSide)
    {
        perSide = 0;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }

        var rest = name.AsSpan(Prefix.Length);
        var v = rest.IndexOf('v');
        return v > 0
            && int.TryParse(rest[..v], NumberStyles.None, CultureInfo.InvariantCulture, out perSide)
            && rest[(v + 1)..].SequenceEqual(rest[..v]);
    }
}
