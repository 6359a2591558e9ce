namespace Bonebrew.Game.Content;

/// <summary>What <see cref="ContentValidator"/> found: one line per problem (file, entry, field and what is allowed), the warnings, and how many files it read.</summary>
public sealed record ContentCheckResult(IReadOnlyList<string> Problems, IReadOnlyList<string> Warnings, int FilesChecked)
{
    public bool Succeeded => Problems.Count == 0;
}
