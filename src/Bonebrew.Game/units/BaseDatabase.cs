namespace Bonebrew.Game.Units;

/// <summary>A catalogue of definitions by id. Authoring tools offer <see cref="Ids"/> as choices.</summary>
public abstract class BaseDatabase
{
    /// <summary>Every key, in the order the definitions were authored.</summary>
    public abstract IReadOnlyList<string> Ids { get; }
}
