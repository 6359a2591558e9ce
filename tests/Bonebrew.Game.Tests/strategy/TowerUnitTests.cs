/*
 * Tests towers and faction territories in a `UnitWorld`, without the whole game flow. The order of
 * calls matters: `PlaceTower` or `Territory` first puts a marker with its settings into the world,
 * then `_world.SetLevel()` sets the level up, and only then are health, stages or the territory
 * component read. Tower tests act on the tower directly, while the territory test moves a unit and
 * steps the engine so that the volume can notice.
 */
using System.Numerics;
using System.Text.Json;
using Bonebrew.Engine;
using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Units;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Tests.Strategy;

/// <summary>Towers and territory volumes on a bare headless level.</summary>
public sealed class TowerUnitTests : IDisposable
{
    private readonly UnitWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the tower with its stages and collider but does not ready it; callers run `SetLevel`
    /// before they read its health or team. With `stages` at 0 the `BuildingStages` component is
    /// still there, only empty.
    /// </summary>
    private TowerUnit PlaceTower(int stages, int team = 1)
    {
        var placed = _world.Place(LevelObjectKinds.Tower, team);
        var look = placed.AddComponent<BuildingStages>();
        for (var i = 0; i < stages; i++)
        {
            look.AddStage(new SceneObject("Stage" + i, placed.Transform));
        }

        var tower = placed.AddComponent<TowerUnit>();
        tower.unitId = "tower";
        placed.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 2);
        return tower;
    }

    /// <summary>
    /// Full health shows stage 0, and the last stage is kept for zero health: 3 of 300 still shows
    /// stage 2, and only 0 shows stage 3.
    /// </summary>
    [Theory]
    [InlineData(300, 0)]
    [InlineData(180, 1)]
    [InlineData(3, 2)]
    [InlineData(0, 3)]
    public void FourStagesFollowHealthAndExactlyOneShows(int health, int expected)
    {
        var tower = PlaceTower(4);
        _world.SetLevel();
        Assert.Equal(300, tower.Health);
        // `ModifyHealth` takes a change, not a new value: the row for 180 passes -120. The row for
        // 300 passes 0, so stage 0 must be showing without any damage.
        tower.ModifyHealth(health - 300);

        Assert.True(tower.CurrentStage == expected, $"health {tower.Health} of 300 shows stage {tower.CurrentStage}, expected {expected}");
        var stages = tower.GetComponent<BuildingStages>()!;
        for (var i = 0; i < stages.Count; i++)
        {
            // Looks at all the stages, so an old one left active beside the new one fails as well.
            Assert.True(stages.GetStage(i).ActiveSelf == (i == expected), $"health {health}: stage {i} active {stages.GetStage(i).ActiveSelf}");
        }
    }

    [Fact]
    public void ATowerWithoutStagesTakesDamageAndShowsNothing()
    {
        var tower = PlaceTower(0);
        _world.SetLevel();
        tower.ModifyHealth(-100);
        Assert.Equal(200, tower.Health);
        // -1 stands for no stage, as 0 would be a valid index.
        Assert.Equal(-1, tower.CurrentStage);
    }

    [Fact]
    public void DamageTakenFloatsAsANumberAboveAUnitAndHigherAndLargerAboveATower()
    {
        _world.Engine.Templates.Register(UnitVisualKeys.FloatingNumber, FloatingNumber.Build);
        var tower = PlaceTower(4);
        _world.SetLevel();
        var unit = _world.Spawn("grunt", team: 0, position: new Vector3(10, 0, 0));

        unit.ApplyEffects([UnitWorld.Damage(12)]);
        tower.ApplyEffects([UnitWorld.Damage(40)]);
        // A hit of zero damage must leave no number, which is why three hits give two labels
        // below.
        unit.ApplyEffects([UnitWorld.Damage(0)]);

        var numbers = new List<FloatingNumber>();
        SceneObject.FindAllOfKind(numbers);
        Assert.Equal(["12", "40"], numbers.Select(n => n.Label.Value).Order());
        var overUnit = numbers.Single(n => n.Label.Value == "12").Transform;
        var overTower = numbers.Single(n => n.Label.Value == "40").Transform;
        // Sideways the number may lie up to half a unit off, but its height must match. The unit
        // stands at Y 0, so its height compares with the constant directly, while the tower's own
        // Y is subtracted first.
        Assert.True(MathF.Abs(overUnit.Position.X - 10f) <= 0.5f && MathF.Abs(overUnit.Position.Y - Bonebrew.Game.Units.Unit.DamageNumberHeight) < 0.01f, $"unit number at {overUnit.Position}");
        Assert.True(MathF.Abs(overTower.Position.X - tower.Transform.Position.X) <= 0.5f && MathF.Abs(overTower.Position.Y - tower.Transform.Position.Y - TowerUnit.TowerDamageNumberHeight) < 0.01f, $"tower number at {overTower.Position}, tower at {tower.Transform.Position}");
        Assert.True(overTower.LocalScale.X > overUnit.LocalScale.X, $"tower number scale {overTower.LocalScale.X}, unit {overUnit.LocalScale.X}");
    }

    /// <summary>
    /// The two rows place the flash interval above 0.1 s and no higher than 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.2f, 2)]
    public void HitsCloserThanTheFlashIntervalFlashOnce(float gap, int flashes)
    {
        var tower = PlaceTower(3);
        _world.SetLevel();
        tower.ModifyHealth(-10);
        // Advances the tower's own time by the gap, without stepping the engine.
        tower.GameUpdate(gap);
        tower.ModifyHealth(-10);
        Assert.True(tower.FlashCount == flashes, $"two hits {gap} s apart flashed {tower.FlashCount} times");
        tower.ModifyHealth(5);
        Assert.True(tower.FlashCount == flashes, "a heal flashed");
    }

    [Fact]
    public void ATowerIsSetUpForTheMarkersTeamAndIsAdvancedOnlyWhileStanding()
    {
        var tower = PlaceTower(3, team: 0);
        _world.SetLevel();
        Assert.Equal(0, tower.GetTeamId());
        Assert.Contains(tower, _world.Controller.Towers);
        Assert.Equal(tower.Data!.sizeRadius + 1f, tower.GetRadius());
        Assert.Equal(tower.Transform.Position + new Vector3(0, 7, 0), tower.GetHealthBarPosition());

        tower.ForceKill();
        Assert.False(tower.IsAvailable);
        // With three stages the last index is 2, the one for a fallen tower.
        Assert.Equal(2, tower.CurrentStage);
        Assert.True(tower.ObstacleCleared);
        Assert.False(tower.GetComponent<BoxCollider>()!.Enabled, "the fallen tower still blocks the ground");
    }

    /// <summary>
    /// Builds the marker alone; the `FactionTerritory` component is there to fetch only after
    /// `SetLevel`. The marker's team is -1, so the side comes from the `territory` setting. The
    /// volume is 20 by 20 at (100, 0, 100), so a unit at the origin is far outside.
    /// </summary>
    private SceneObject Territory(string territory)
    {
        var placed = _world.Place(LevelObjectKinds.Territory, -1);
        placed.Transform.Position = new Vector3(100, 0, 100);
        var marker = placed.GetComponent<LevelObject>()!;
        marker.settings = new Dictionary<string, JsonElement>
        {
            ["territory"] = JsonSerializer.SerializeToElement(territory),
            ["size"] = JsonSerializer.SerializeToElement(new[] { 20f, 10f, 20f }),
        };
        return placed;
    }

    /// <summary>
    /// A count of 2 means one call per entry. The player's unit in enemy land calls the defence, an
    /// enemy unit in neutral land raises the warning, and the other pairs stay silent.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 0, 2, 0)]
    [InlineData("Enemy", 1, 0, 0)]
    [InlineData("Neutral", 1, 0, 2)]
    [InlineData("Neutral", 0, 0, 0)]
    [InlineData("Player", 1, 0, 0)]
    public void UnitsEnteringAVolumeCallTheDefenceOrTheWarningEachTimeTheyEnter(string territory, int team, int defences, int warnings)
    {
        var volume = Territory(territory);
        _world.SetLevel();
        var faction = volume.GetComponent<FactionTerritory>()!;
        var unit = _world.Spawn("grunt", team, new Vector3(0, 0, 0));
        // Steps once while the unit is outside, so the first move inside counts as an entry. The
        // steps after each move serve the same end: without them the volume would not see the unit
        // leave, and the second entry would go unnoticed.
        _world.Engine.Step(3, 0.02);
        for (var i = 0; i < 2; i++)
        {
            unit.Transform.Position = new Vector3(100, 0, 100);
            _world.Engine.Step(3, 0.02);
            unit.Transform.Position = new Vector3(0, 0, 0);
            _world.Engine.Step(3, 0.02);
        }

        Assert.True(faction.DefenceCalls == defences && faction.Warnings == warnings,
            $"{territory} territory, unit of team {team} entering twice: {faction.DefenceCalls} defence calls (expected {defences}), {faction.Warnings} warnings (expected {warnings})");
    }
}
