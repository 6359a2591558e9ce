using Bonebrew.Game.Core;

namespace Bonebrew.Game.Strategy;

public partial class StrategyManager
{
    /// <summary>The name of the grid a player's unit area without a <c>formation</c> setting uses.</summary>
    public const string PlayerDefaultFormation = "player_default";

    /// <summary>The name of the grid an enemy's unit area without a <c>formation</c> setting uses.</summary>
    public const string EnemyDefaultFormation = "enemy_default";

    /// <summary>The formation grids by name; scene data. Without them the level's unit areas stay plain markers.</summary>
    public IReadOnlyDictionary<string, UnitGridData>? formations;

    /// <summary>
    /// Gives every <c>UnitArea</c> marker of the level its formation area and roster, with the grid its
    /// <c>formation</c> setting names (the team's default grid without one). Runs before the scenario's
    /// first units are made, so that they are placed. A grid name that is not loaded is a content error.
    /// </summary>
    public void SetUpUnitAreas(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (formations == null)
        {
            return;
        }

        var markers = new List<LevelObject>();
        level.Sites.OfKind(LevelObjectKind.UnitArea, markers);
        for (var i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            if (!TeamId.IsTeam(marker.team) || !marker.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var name = marker.Settings.formation ?? (marker.team == TeamId.Player ? PlayerDefaultFormation : EnemyDefaultFormation);
            if (!formations.TryGetValue(name, out var grid))
            {
                throw new InvalidOperationException(
                    $"{level.source}: object `{marker.SceneObject.Name}` (`UnitArea` of team {marker.team}): formation `{name}` is not defined; defined formations are {string.Join(", ", formations.Keys)} (files in content/defs/formations/).");
            }

            var area = marker.GetComponent<UnitArea>() ?? marker.SceneObject.AddComponent<UnitArea>();
            area.team = marker.team;
            area.gridData = grid;
            if (marker.GetComponent<UnitAreaRoster>() == null)
            {
                marker.SceneObject.AddComponent<UnitAreaRoster>();
            }
        }
    }
}
