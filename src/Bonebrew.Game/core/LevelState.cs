using Bonebrew.Game.Ads;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;
using VantorSpace;

namespace Bonebrew.Game.Core;

/// <summary>
/// Everything one level owns, in one value: the two teams (resources, standing orders, summoning
/// circle, unit area, cauldron, recruiter), the unit registry and factory (the level controller),
/// the level's typed sites, the tuning record, the random generator outcomes draw from, and the
/// level's events. Made when the main scene is built (<see cref="Begin"/>), filled by the level
/// start from the checked level file and the loaded definitions, and dropped by the reload, which
/// begins a fresh one: nothing of a level survives into the next, and there is no list of statics
/// to reset. The hub, the inventory and the strategy manager's team operations are views onto the
/// current state.
/// </summary>
public sealed class LevelState
{
    private static LevelState? s_current;
    private static LevelEvents? s_runEvents;
    private static Bonebrew.Engine.Engine? s_runEngine;

    private readonly StrategyManager.Team[] _teams;
    private readonly bool[] _registered = new bool[TeamId.Count];
    private readonly Bonebrew.Engine.Engine? _engine;

    private LevelState(Bonebrew.Engine.Engine? engine)
    {
        _engine = engine;
        var player = new StrategyManager.Team(TeamId.Player);
        var enemy = new StrategyManager.Team(TeamId.Enemy);
        player.SetEnemy(enemy);
        enemy.SetEnemy(player);
        _teams = [player, enemy];
        player.recruiter = new Bonebrew.Game.Economy.Recruiter(TeamId.Player, this);
        enemy.recruiter = new Bonebrew.Game.Economy.Recruiter(TeamId.Enemy, this);
    }

    /// <summary>
    /// The level under way. A new engine (every test makes its own) starts with a fresh state of
    /// its own, so nothing carries over from an engine that is gone.
    /// </summary>
    public static LevelState Current
    {
        get
        {
            var current = s_current;
            if (current == null || current._engine != Bonebrew.Engine.Engine.Current)
            {
                current = s_current = new LevelState(Bonebrew.Engine.Engine.Current);
            }

            return current;
        }
    }

    /// <summary>The listeners of the whole run of the current engine (see <see cref="GameEvents.Run"/>); a new engine starts with none.</summary>
    public static LevelEvents RunEvents
    {
        get
        {
            if (s_runEvents == null || s_runEngine != Bonebrew.Engine.Engine.Current)
            {
                s_runEvents = new LevelEvents();
                s_runEngine = Bonebrew.Engine.Engine.Current;
            }

            return s_runEvents;
        }
    }

    /// <summary>Drops the current level's state and begins an empty one; the main scene calls this as it is built.</summary>
    public static LevelState Begin() => s_current = new LevelState(Bonebrew.Engine.Engine.Current);

    /// <summary>The level's notifications (see <see cref="GameEvents"/>).</summary>
    public LevelEvents Events { get; } = new();

    /// <summary>The level's registry of units, towers and generators, and the only maker of units.</summary>
    public LevelController? Controller { get; set; }

    /// <summary>The level's teams, orders and scenario.</summary>
    public StrategyManager? Strategy { get; set; }

    /// <summary>The level's economy (mines, circles, inventories), which starts once the level is set up.</summary>
    public Bonebrew.Game.Economy.LevelEconomy? Economy { get; set; }

    /// <summary>The instantiated level, once loaded.</summary>
    public Level? Level { get; set; }

    /// <summary>The person playing, who owns the hero; registers itself when the main scene is built.</summary>
    public Bonebrew.Game.Character.Player? Player { get; set; }

    /// <summary>The level's placed objects by kind and team, bound once when the level is set.</summary>
    public LevelSites Sites { get; set; } = LevelSites.Empty;

    /// <summary>The unit, ability and status-effect definitions the level's units are made from.</summary>
    public CombatDefinitions? Definitions { get; set; }

    /// <summary>Where the level's outcome rolls draw from: the engine's seedable generator unless set.</summary>
    public RandomGenerator Random { get; set; } = EngineRandom.Shared;

    /// <summary>The game's tunable values, always the service manager's latest record.</summary>
    public RemoteGameConfig Tuning => RunTuning;

    /// <summary>
    /// The tuning record as the whole run sees it, read fresh at each use: the one place the game
    /// reads the publisher's configuration. Reads that belong to a level go through its
    /// <see cref="Tuning"/>; this is for those outside any level (start-up, run-wide quality).
    /// </summary>
    public static RemoteGameConfig RunTuning => VantorManager.remoteConfig;

    /// <summary>Both teams, the player's first. They exist from the start, so that their resources do.</summary>
    public IReadOnlyList<StrategyManager.Team> Teams => _teams;

    /// <summary>The state of <paramref name="team"/>.</summary>
    public StrategyManager.Team Team(TeamId team) => _teams[team.Value];

    /// <summary>The state of team number <paramref name="team"/>; anything but 0 and 1 is refused, naming it.</summary>
    public StrategyManager.Team Team(int team) => _teams[TeamId.From(team).Value];

    /// <summary>Whether the level registered the team (it has the team's cauldron).</summary>
    public bool IsRegistered(int team) => TeamId.IsTeam(team) && _registered[team];

    /// <summary>Marks the team as registered with the level; the level controller does this when the level is set.</summary>
    public void Register(StrategyManager.Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        var old = _teams[TeamId.From(team.teamId).Value];
        if (old != team)
        {
            // A team made elsewhere takes over what the level's team held so far.
            team.resources = old.resources;
            team.orders = old.orders;
            team.recruiter ??= old.recruiter;
            team.enemy ??= old.enemy;
            _teams[team.teamId] = team;
        }

        _registered[team.teamId] = true;
    }
}
