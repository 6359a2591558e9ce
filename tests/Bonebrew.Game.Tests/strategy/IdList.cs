using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Strategy;

/// <summary>A catalogue that only knows its ids.</summary>
internal sealed class IdList(params string[] ids) : BaseDatabase
{
    public override IReadOnlyList<string> Ids { get; } = ids;
}
