using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// A level unit as a formation area reads it. One instance per unit for its whole life, since the
/// area keys its places by this object.
/// </summary>
public sealed class FormationUnit : IFormationUnit
{
    public FormationUnit(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        Unit = unit;
    }

    public Unit Unit { get; }

    public string UnitId => Unit.Data?.ToId() ?? string.Empty;

    public int TeamId => Unit.GetTeamId();

    public bool IsAlive => Unit.IsAvailable;

    public bool IsWorker => Unit.Data is { } data && (data.unitCategory & UnitCategory.Worker) != 0;
}
