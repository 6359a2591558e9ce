/*
 * Covers the two layers that give units their places. `UnitGridData` maps a unit id to a row and
 * picks the free cells of that row by priority; `UnitArea` hands those cells to its team's units
 * in `Reorganize` and turns them into world positions in `GetPointForUnit`. `Reorganize` therefore
 * has to run before a place or point is asked for. An index of -1 means no place, and such a unit
 * gets a random waiting point instead. `Grid` and `Area` build both layers by hand, and `FakeUnit`
 * stands in for real units.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Strategy;
using static Bonebrew.Game.Strategy.UnitGridData;

namespace Bonebrew.Game.Tests.Strategy;

/// <summary>Formation grids and areas: fill order, row orders, mirroring, recomputation on a death, and the waiting point of a placeless unit.</summary>
public sealed class UnitAreaTests : IDisposable
{
    private readonly Bonebrew.Engine.Engine _engine = new();

    /// <summary>
    /// The waiting points are random; a fixed seed makes them the same on each run.
    /// </summary>
    public UnitAreaTests() => EngineRandom.Seed(11);

    public void Dispose() => _engine.Dispose();

    /// <summary>A grid whose every row is <paramref name="row"/>, stored back row first.</summary>
    private static UnitGridData Grid(int width, int height, int[] row, params (string Id, int Order)[] placements)
    {
        var grid = new UnitGridData { gridSize = new(width, height) };
        // As all rows are alike, callers need not care that the storage starts at the back.
        for (var y = 0; y < height; y++)
        {
            foreach (var cell in row)
            {
                grid.oneDimensionalGrid.Add((Priorities)cell);
            }
        }

        foreach (var (id, order) in placements)
        {
            grid.placements.Add(new GridPlacement { unitId = id, order = order });
        }

        return grid;
    }

    /// <summary>
    /// The area's position is the anchor of the grid, and the team decides which way the rows run
    /// from it.
    /// </summary>
    private UnitArea Area(int team, UnitGridData grid, Vector3 position)
    {
        var host = new SceneObject("Area " + team);
        host.Transform.Position = position;
        var area = host.AddComponent<UnitArea>();
        area.team = team;
        area.gridData = grid;
        return area;
    }

    [Fact]
    public void AFullFiveByEightGridHoldsForty()
    {
        var grid = Grid(5, 8, [1, 1, 1, 1, 1]);

        Assert.Equal(40, grid.PositionCount);
    }

    [Fact]
    public void TheFrontRowFillsFromTheMiddleOutwardLeftBeforeRight()
    {
        var grid = Grid(5, 2, [3, 2, 1, 2, 3], ("pikeman", 0));
        var taken = new HashSet<int>();
        var order = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            var index = grid.GetIndexInGrid(0, taken);
            // The grid does not remember what it handed out; the caller keeps the set. Without
            // this line each call would return the middle cell 2 again.
            taken.Add(index);
            order.Add(index);
        }

        Assert.True(order.SequenceEqual([2, 1, 3, 0, 4]), $"front row P3 P2 P1 P2 P3 filled cells {string.Join(",", order)}, expected 2,1,3,0,4");
    }

    [Fact]
    public void StoredRowsRunFromTheBackRowToTheFront()
    {
        // Back row fully used, front row only in its middle.
        var grid = new UnitGridData { gridSize = new(3, 2), oneDimensionalGrid = [Priorities.P1, Priorities.P1, Priorities.P1, Priorities.Empty, Priorities.P1, Priorities.Empty] };

        // Cells are numbered from the front, row times width plus column, though the list is
        // stored back row first. The last three entries are thus row 0, whose middle is cell 1,
        // and the first three are row 1 with cells 3 to 5. Row 2 does not exist, hence -1.
        Assert.Equal([1], grid.GetRowOrder(0));
        Assert.Equal([3, 4, 5], grid.GetRowOrder(1));
        Assert.Equal(-1, grid.GetIndexInGrid(2, new HashSet<int>()));
    }

    /// <summary>
    /// The last listed row is 3, so the unlisted `demon` gets 4, even though the grid has eight
    /// rows.
    /// </summary>
    [Theory]
    [InlineData("pikeman", 0)]
    [InlineData("archer", 3)]
    [InlineData("demon", 4)]
    public void AnIdWithoutPlacementStandsBehindTheLastListedRow(string id, int expected)
    {
        var grid = Grid(5, 8, [1, 1, 1, 1, 1], ("pikeman", 0), ("archer", 3));

        Assert.True(grid.GetUnitOrder(id) == expected, $"`{id}` got row {grid.GetUnitOrder(id)}, expected {expected}");
        // With no placements at all, every id gets row 1, `pikeman` included.
        Assert.Equal(1, Grid(1, 1, [1]).GetUnitOrder(id));
    }

    [Fact]
    public void AFullRowPushesItsKindBackBeforeLaterKindsArePlaced()
    {
        var grid = Grid(2, 3, [1, 1], ("pikeman", 0), ("archer", 1));
        var area = Area(0, grid, Vector3.Zero);
        var archer = new FakeUnit("archer", 0);
        var pikes = new[] { new FakeUnit("pikeman", 0), new FakeUnit("pikeman", 0), new FakeUnit("pikeman", 0) };
        // The archer leads the list on purpose. Places go by row order and not by list order: the
        // pikemen take 0 and 1, the third spills into row 1 as cell 2, and the archer gets the 3
        // that is left.
        IFormationUnit[] units = [archer, .. pikes];

        area.Reorganize(archer, units);

        Assert.Equal([0, 1, 2], pikes.Select(area.GetIndex));
        Assert.Equal(3, area.GetIndex(archer));
    }

    [Fact]
    public void ThePlayersGridStandsBehindTheAreaAndTheEnemysIsMirrored()
    {
        var grid = Grid(3, 2, [1, 1, 1], ("pikeman", 0));
        grid.spacing = new Vector2(2, 3);
        // Both areas use the same grid, so any difference between the points comes from the team.
        var player = Area(0, grid, new Vector3(30, 0, 36));
        var enemy = Area(1, grid, new Vector3(30, 0, 84));
        var mine = new[] { new FakeUnit("pikeman", 0), new FakeUnit("pikeman", 0), new FakeUnit("pikeman", 0), new FakeUnit("pikeman", 0) };
        var theirs = new[] { new FakeUnit("pikeman", 1), new FakeUnit("pikeman", 1), new FakeUnit("pikeman", 1), new FakeUnit("pikeman", 1) };

        player.Reorganize(mine[0], mine);
        enemy.Reorganize(theirs[0], theirs);

        // Cells fill left to right at equal priority: 0, 1, 2 in the front row, then 3 behind.
        Assert.Equal(new Vector3(28, 0, 36), player.GetPointForUnit(mine[0]));
        // Columns lie 2 apart around the area's X of 30, giving 28, 30 and 32, and the second row
        // is 3 further back at Z 33. The enemy's grid is turned on both axes: its cell 0 is at X
        // 32 and its second row at Z 87.
        Assert.Equal(new Vector3(32, 0, 36), player.GetPointForUnit(mine[2]));
        Assert.Equal(new Vector3(28, 0, 33), player.GetPointForUnit(mine[3]));
        Assert.Equal(new Vector3(32, 0, 84), enemy.GetPointForUnit(theirs[0]));
        Assert.Equal(new Vector3(32, 0, 87), enemy.GetPointForUnit(theirs[3]));
    }

    [Fact]
    public void ADeathReplacesTheTeamAndLeavesTheOtherAreaAlone()
    {
        var grid = Grid(3, 1, [2, 1, 2], ("pikeman", 0));
        var player = Area(0, grid, Vector3.Zero);
        var enemy = Area(1, grid, new Vector3(0, 0, 50));
        var a = new FakeUnit("pikeman", 0);
        var b = new FakeUnit("pikeman", 0);
        var foe = new FakeUnit("pikeman", 1);
        // Both areas share one roster holding both teams, so each has to pick out its own units.
        // Otherwise `a` would take the middle cell of the enemy's area before `foe`.
        IFormationUnit[] roster = [a, b, foe];
        player.roster = roster;
        enemy.roster = roster;
        player.Reorganize(a);
        enemy.Reorganize(foe);
        // `a` comes first and takes the middle cell 1, which has the best priority; `b` gets the
        // left one.
        Assert.Equal(0, player.GetIndex(b));

        // The flag is set before `Reorganize`, which leaves out the dead. The unit passed in tells
        // the area whose team has changed, so the enemy's area ignores this call.
        a.IsAlive = false;
        player.Reorganize(a);
        enemy.Reorganize(a);

        Assert.Equal(-1, player.GetIndex(a));
        Assert.True(player.GetIndex(b) == 1, $"the survivor should move to the middle cell 1 after the death, is at {player.GetIndex(b)}");
        Assert.True(enemy.GetIndex(foe) == 1, "a player death must not touch the enemy's places");

        foe.IsAlive = false;
        player.Reorganize(foe);
        Assert.Equal(1, player.GetIndex(b));
    }

    [Fact]
    public void WorkersNeitherTakePlacesNorTriggerAReorganisation()
    {
        // The miner is listed for the front row, so what keeps it out is being a worker and not a
        // missing placement.
        var grid = Grid(2, 1, [1, 1], ("pikeman", 0), ("miner", 0));
        var area = Area(0, grid, Vector3.Zero);
        var miner = new FakeUnit("miner", 0, isWorker: true);
        var fighter = new FakeUnit("pikeman", 0);

        area.Reorganize(fighter, [miner, fighter]);
        var before = area.GetIndex(fighter);
        area.Reorganize(miner, [fighter]);

        Assert.Equal(-1, area.GetIndex(miner));
        Assert.Equal(0, before);
        Assert.Equal(0, area.GetIndex(fighter));
    }

    [Fact]
    public void APlacelessUnitKeepsOneWaitingPointUntilTheNextReorganisation()
    {
        var grid = Grid(1, 1, [1], ("pikeman", 0));
        var area = Area(0, grid, new Vector3(10, 0, 10));
        var placed = new FakeUnit("pikeman", 0);
        var extra = new FakeUnit("pikeman", 0);
        area.Reorganize(placed, [placed, extra]);

        var first = area.GetPointForUnit(extra);
        for (var call = 0; call < 20; call++)
        {
            // The point is drawn once and kept. A new draw per call would send a waiting unit to a
            // different spot each time it asked.
            Assert.True(area.GetPointForUnit(extra) == first, $"call {call} moved the waiting point of a placeless unit from {first} to {area.GetPointForUnit(extra)}");
        }

        // The waiting ring is centred 5 in front of the area, so an area at Z 10 has its centre at
        // Z 15. The margin of 0.0001 absorbs float rounding.
        var distance = Vector3.Distance(first, new Vector3(10, 0, 15));
        Assert.InRange(distance, UnitArea.FallbackMinRadius - 0.0001f, UnitArea.FallbackMaxRadius + 0.0001f);

        area.Reorganize(placed, [placed, extra]);
        Assert.NotEqual(first, area.GetPointForUnit(extra));
    }

    [Fact]
    public void AnEnemyUnitWithoutAPlaceWaitsInFrontOfItsAreaTowardThePlayer()
    {
        var area = Area(1, Grid(1, 1, [1], ("footman", 0)), new Vector3(0, 0, 80));
        var a = new FakeUnit("footman", 1);
        var b = new FakeUnit("footman", 1);
        area.Reorganize(a, [a, b]);

        var point = area.GetPointForUnit(b);

        // For the enemy, in front means lower Z: 80 becomes 75. The unit waits between 0.5 and 3
        // from there.
        Assert.InRange(Vector3.Distance(point, new Vector3(0, 0, 75)), 0.4999f, 3.0001f);
    }
}
