namespace Bonebrew.Game.Units;

/// <summary>Definitions that failed their checks at load; <see cref="Problems"/> lists every problem found, each naming the file, the entry and the field.</summary>
public sealed class DefinitionException : FormatException
{
    public DefinitionException(string summary, IReadOnlyList<string> problems)
        : base(Format(summary, problems)) => Problems = problems;

    public IReadOnlyList<string> Problems { get; }

    private static string Format(string summary, IReadOnlyList<string> problems) =>
        $"{summary}: {problems.Count} problem{(problems.Count == 1 ? string.Empty : "s")}:\n  " + string.Join("\n  ", problems);
}
