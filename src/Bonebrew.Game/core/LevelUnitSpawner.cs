using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Core;

/// <summary>
/// The scenario's way into the level: units are made by the level controller on the same object,
/// and instant units are put on their team's formation place (or its waiting point) at once.
/// </summary>
public sealed class LevelUnitSpawner : Component, IUnitSpawner
{
    private LevelController? _controller;

    /// <summary>The level controller units are made by; the one on this object when not set.</summary>
    public LevelController Controller
    {
        get => _controller ??= GetComponent<LevelController>() ?? throw new InvalidOperationException($"`{SceneObject.Name}` has a unit spawner but no `{nameof(LevelController)}`.");
        set => _controller = value;
    }

    public bool CreateUnit(string unitId, int team, Vector3 position, StrategyManager.Orders orders, bool instant) =>
        Controller.CreateUnit(team, unitId, position, orders, instant, BehaviourType.Unset) != null;

    /// <summary>Through the team's summoning circle, as the shop summons; at the team's site for a level without a circle.</summary>
    public bool Summon(string unitId, int team, ScenarioSites sites, StrategyManager.Orders orders, bool instant)
    {
        ArgumentNullException.ThrowIfNull(sites);
        var state = Controller.State;
        if (TeamId.IsTeam(team) && state.Team(team).summoningCircle is { } circle)
        {
            return circle.Summon(unitId, orders, instant) != null;
        }

        return CreateUnit(unitId, team, sites.NextPoint(team), orders, instant);
    }

    /// <summary>Through the strategy manager, so that the team's stored order and its units' orders agree.</summary>
    public void SetOrders(int team, StrategyManager.Orders orders)
    {
        if (Controller.State.Strategy is { } strategy)
        {
            strategy.SetOrders(team, orders);
        }
        else
        {
            Controller.SetTeamOrders(team, orders);
        }
    }

    public void PlaceInstantUnits()
    {
        var controller = Controller;
        var units = controller.Units;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit.instantSetup || !unit.IsAvailable)
            {
                continue;
            }

            var area = unit.GetTeamId() switch
            {
                0 => controller.PlayerArea,
                1 => controller.EnemyArea,
                _ => null,
            };
            // Workers never stand in formation: they stay where they appeared until they take up work.
            var isWorker = unit.Data is { } data && (data.unitCategory & UnitCategory.Worker) != 0;
            if (!isWorker && area?.GetComponent<UnitAreaRoster>() is { } roster)
            {
                unit.Transform.Position = roster.GetPointForUnit(unit);
            }

            unit.instantSetup = false;
        }
    }
}
