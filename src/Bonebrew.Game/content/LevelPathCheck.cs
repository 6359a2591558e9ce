using Bonebrew.Engine.Navigation;
using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Content;

/// <summary>
/// Whether the walkers of a level can get where its play sends them, on the navigation grid the
/// level start builds (<see cref="GameManager.NavigationGraphFor"/>, scanned against the level's
/// own colliders): from each of the enemy's summoning circles and spawners to the player's
/// cauldron, and from the hero's spawn site to the enemy's cauldron.
/// </summary>
public static class LevelPathCheck
{
    /// <summary>
    /// Builds <paramref name="file"/> (already checked) in a scene of its own on a fresh engine,
    /// scans the grid and adds a problem for every start with no way to its goal.
    /// </summary>
    public static void Check(DefinitionProblems problems, string source, LevelFile file, AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(problems);
        ArgumentNullException.ThrowIfNull(file);
        // A new engine starts with a fresh level state and takes everything built here with it.
        using var engine = new Bonebrew.Engine.Engine();
        GameSetup.RegisterTemplates(engine.Templates);
        var template = new LevelLoader(assets, engine.Templates).BuildTemplate(source, file);
        var root = new SceneObject("Level Check");
        var level = template.Instantiate(root.Transform).GetComponent<Level>()
            ?? throw new InvalidOperationException($"{source}: the level's template has no `{nameof(Level)}` on its root.");
        var scene = engine.Scenes.ActiveScene;
        var graph = GameManager.NavigationGraphFor(level);
        graph.Scan(new PhysicsObstacleQuery(scene.GetSystem<PhysicsWorld>()));
        CheckWays(problems, source, file, graph, level.Transform.Position);
    }

    /// <summary>The check itself, on a scanned graph of the level whose root stands at <paramref name="origin"/>.</summary>
    public static void CheckWays(DefinitionProblems problems, string source, LevelFile file, GridGraph graph, Vector3 origin = default)
    {
        ArgumentNullException.ThrowIfNull(problems);
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(graph);
        var objects = file.objects ?? [];
        var cauldrons = new int[] { -1, -1 };
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] is { kind: LevelObjectKinds.Cauldron, team: 0 or 1 } cauldron && cauldrons[cauldron.team] < 0)
            {
                cauldrons[cauldron.team] = i;
            }
        }

        // A cauldron is solid itself: its goal is the walkable ground nearest to it, within reach of an attack.
        var reach = Math.Max(file.tileSize, 4f);
        var goals = new Vector3?[2];
        for (var team = 0; team < 2; team++)
        {
            if (cauldrons[team] < 0)
            {
                continue;
            }

            var at = origin + objects[cauldrons[team]]!.Position;
            if (graph.TryGetNearestWalkable(at, reach, out var goal))
            {
                goals[team] = goal;
            }
            else
            {
                problems.Error(source, $"{Where(objects[cauldrons[team]]!, cauldrons[team])}: `position`: no walkable ground lies within {DefinitionChecks.F(reach)} world units of the cauldron on the navigation grid, so nothing can reach it; clear the obstacles around it");
            }
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var entry = objects[i];
            var (goalTeam, what) = entry switch
            {
                { kind: LevelObjectKinds.SummoningCircle or LevelObjectKinds.UnitSpawner, team: 1 } => (0, "the enemy's units"),
                { kind: LevelObjectKinds.PlayerSpawn } => (1, "the hero"),
                _ => (-1, string.Empty),
            };
            if (entry == null || goalTeam < 0 || goals[goalTeam] is not { } goal)
            {
                continue;
            }

            var target = goalTeam == 0 ? "the player's cauldron" : "the enemy's cauldron";
            if (!graph.TryGetNearestWalkable(origin + entry.Position, reach, out var start))
            {
                problems.Error(source, $"{Where(entry, i)}: `position`: the spot is walled in on the navigation grid (no walkable ground within {DefinitionChecks.F(reach)} world units), so {what} cannot leave it for {target} (object {cauldrons[goalTeam]})");
            }
            else if (!graph.AreConnected(start, goal))
            {
                problems.Error(source, $"{Where(entry, i)}: `position`: no walkable way leads from here to {target} (object {cauldrons[goalTeam]}) on the navigation grid, so {what} can never get there; open a way through the obstacles between them");
            }
        }
    }

    private static string Where(LevelObjectEntry entry, int index) =>
        $"object {index} (`{entry.kind}`{(string.IsNullOrEmpty(entry.template) ? string.Empty : $", template `{entry.template}`")})";
}
