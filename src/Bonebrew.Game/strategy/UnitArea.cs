using Bonebrew.Game.Core;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// A team's formation area in front of its base. Its places are recomputed from scratch whenever a
/// unit of its team is created or dies (<see cref="Reorganize(IFormationUnit)"/>) and stay fixed
/// in between. The grid is laid along the world axes: the front row on the area's position, further
/// rows behind it toward the team's own base, the enemy's grid mirrored (the enemy faces −z).
/// </summary>
public sealed class UnitArea : Component, IUnitArea
{
    /// <summary>How far in front of the area a unit without a place waits, in world units.</summary>
    public const float FallbackDistance = 5f;

    /// <summary>The ring around the waiting point, in world units.</summary>
    public const float FallbackMinRadius = 0.5f;

    public const float FallbackMaxRadius = 3f;

    private readonly Dictionary<IFormationUnit, int> _unitToIndexMap = [];
    private readonly Dictionary<IFormationUnit, Vector3> _fallbackPoints = [];
    private bool[] _taken = [];
    private readonly List<int> _orders = [];

    /// <summary>0 the player's, 1 the enemy's.</summary>
    public int team;

    /// <summary>The area's own grid; <see cref="defaultGrid"/> when not set.</summary>
    public UnitGridData? gridData;

    /// <summary>The unit database's grid, used when the area has none of its own.</summary>
    public UnitGridData? defaultGrid;

    /// <summary>The level's unit list, read when the area reorganises.</summary>
    public IReadOnlyList<IFormationUnit>? roster;

    /// <summary>The area's grid.</summary>
    public UnitGridData Grid => gridData ?? defaultGrid ?? throw new InvalidOperationException($"Unit area of team {team} on `{SceneObject.Name}` has no grid; set `gridData` or the unit database's default grid.");

    /// <summary>The number of usable cells: the most units the area places, and the player's army limit.</summary>
    public int GetPositionCount() => Grid.PositionCount;

    int IUnitArea.Team => team;

    int IUnitArea.PositionCount => GetPositionCount();

    /// <summary>The cell a unit holds, or −1 when it has none.</summary>
    public int GetIndex(IFormationUnit unit) => _unitToIndexMap.TryGetValue(unit, out var index) ? index : -1;

    /// <summary>Reorganises over <see cref="roster"/> (see <see cref="Reorganize(IFormationUnit, IReadOnlyList{IFormationUnit})"/>); to be added to the unit created and unit died events.</summary>
    public void Reorganize(IFormationUnit updatedUnit) => Reorganize(updatedUnit, roster ?? []);

    /// <summary>
    /// When <paramref name="updatedUnit"/> is a fighter of this area's team: gives every living
    /// fighter of the team in <paramref name="units"/> a new place, the front rows first, each row
    /// group in list order. Units whose first row is past the grid, or that find no free cell, get none.
    /// </summary>
    public void Reorganize(IFormationUnit updatedUnit, IReadOnlyList<IFormationUnit> units)
    {
        ArgumentNullException.ThrowIfNull(updatedUnit);
        ArgumentNullException.ThrowIfNull(units);
        if (updatedUnit.TeamId != team || updatedUnit.IsWorker)
        {
            return;
        }

        _unitToIndexMap.Clear();
        _fallbackPoints.Clear();
        var grid = Grid;

        // PERF: one flag per cell instead of a set: a reorganisation asks for a free cell once per unit.
        var cellCount = grid.Width * grid.Height;
        if (_taken.Length != cellCount)
        {
            _taken = new bool[cellCount];
        }
        else
        {
            Array.Clear(_taken);
        }

        // PERF: each unit's row is looked up once, not once per row group.
        _orders.Clear();
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            _orders.Add(unit.TeamId == team && unit.IsAlive && !unit.IsWorker ? grid.GetUnitOrder(unit.UnitId) : -1);
        }

        for (var key = 0; key < grid.Height; key++)
        {
            for (var i = 0; i < units.Count; i++)
            {
                if (_orders[i] != key)
                {
                    continue;
                }

                var index = grid.GetIndexInGrid(key, _taken);
                if (index >= 0)
                {
                    _taken[index] = true;
                    _unitToIndexMap[units[i]] = index;
                }
            }
        }
    }

    /// <summary>
    /// Where <paramref name="unit"/> should stand, in world units: its place in the grid, or, without
    /// one, a waiting point on a ring in front of the area. The waiting point is drawn once per unit
    /// and kept until the next reorganisation, so a placeless unit does not get a new goal on every call.
    /// </summary>
    public Vector3 GetPointForUnit(IFormationUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var sign = team == TeamId.Player ? 1f : -1f;
        var origin = Transform.Position;
        if (_unitToIndexMap.TryGetValue(unit, out var index))
        {
            return origin + (Grid.GetPositionInGrid(index, false, true) * sign);
        }

        if (!_fallbackPoints.TryGetValue(unit, out var point))
        {
            point = origin + (Vector3.UnitZ * (FallbackDistance * sign)) + Utils.RandomPointInAnnulusVector3(FallbackMinRadius, FallbackMaxRadius);
            _fallbackPoints[unit] = point;
        }

        return point;
    }
}
