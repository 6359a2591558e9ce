using Bonebrew.Game.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// Keeps a <see cref="UnitArea"/> in step with the level: every unit created while it is enabled
/// joins its roster (in creation order, which is the level's registration order) and the area
/// reorganises; a unit that dies leaves and the area reorganises again. Listens only while enabled.
/// </summary>
public sealed class UnitAreaRoster : Component
{
    private readonly List<IFormationUnit> _roster = [];
    private readonly Dictionary<Unit, FormationUnit> _byUnit = [];
    private UnitArea? _area;

    /// <summary>The area this roster feeds; the one on the same object when not set.</summary>
    public UnitArea Area => _area ??= GetComponent<UnitArea>() ?? throw new InvalidOperationException($"`{SceneObject.Name}` has a unit roster but no `{nameof(UnitArea)}`; add the area first.");

    /// <summary>The living units the area places, in creation order.</summary>
    public IReadOnlyList<IFormationUnit> Units => _roster;

    /// <summary>Where <paramref name="unit"/> should stand: its formation place, or its waiting point when it has none.</summary>
    public Vector3 GetPointForUnit(Unit unit) => Area.GetPointForUnit(Wrap(unit));

    /// <summary>The cell <paramref name="unit"/> holds, or −1 when it has none (or is not on the roster).</summary>
    public int GetIndex(Unit unit) => _byUnit.TryGetValue(unit, out var entry) ? Area.GetIndex(entry) : -1;

    /// <summary>A unit joined the level.</summary>
    public void OnUnitCreated(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var entry = Wrap(unit);
        if (!_roster.Contains(entry))
        {
            _roster.Add(entry);
        }

        Area.Reorganize(entry, _roster);
    }

    /// <summary>A unit died: it leaves the roster and the remaining units are placed afresh.</summary>
    public void OnUnitDied(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!_byUnit.Remove(unit, out var entry))
        {
            return;
        }

        _roster.Remove(entry);
        Area.Reorganize(entry, _roster);
    }

    protected override void OnEnable()
    {
        GameEvents.OnUnitCreated += OnUnitCreated;
        GameEvents.OnUnitDied += OnUnitDied;
    }

    protected override void OnDisable()
    {
        GameEvents.OnUnitCreated -= OnUnitCreated;
        GameEvents.OnUnitDied -= OnUnitDied;
    }

    private FormationUnit Wrap(Unit unit)
    {
        if (!_byUnit.TryGetValue(unit, out var entry))
        {
            entry = new FormationUnit(unit);
            _byUnit.Add(unit, entry);
        }

        return entry;
    }
}
