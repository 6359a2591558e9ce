using Bonebrew.Game.Character;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Core;

/// <summary>
/// The game's event hub. Every slot starts with a handler that does nothing, so raising never
/// needs a null test. Listeners run synchronously in the raiser's call, in the order they were
/// added; a listener that throws ends that raise. Scene objects add themselves when activated and
/// remove themselves when deactivated. The slots belong to the current level's state
/// (<see cref="LevelState.Events"/>): a reload starts with empty slots, whoever forgot to leave.
/// What outlives a level and must hear every level (the ads controller, a run's report, a test
/// watching a whole run) adds itself to <see cref="Run"/> instead; its listeners hear each raise
/// before the level's.
/// </summary>
public static class GameEvents
{
    /// <summary>Once per main-scene start, when the level is loaded and the loading screen hidden.</summary>
    public static event Action OnGameLoaded
    {
        add => Events.OnGameLoaded += value;
        remove => Events.OnGameLoaded -= value;
    }

    /// <summary>A unit id was put into the summon queue.</summary>
    public static event Action<string> OnQueueUnit
    {
        add => Events.OnQueueUnit += value;
        remove => Events.OnQueueUnit -= value;
    }

    /// <summary>A queued unit id was taken out of the summon queue.</summary>
    public static event Action<string> OnDequeueUnit
    {
        add => Events.OnDequeueUnit += value;
        remove => Events.OnDequeueUnit -= value;
    }

    /// <summary>The active camera changed (raised only on a real change).</summary>
    public static event Action<GameCamera> OnActiveCameraChanged
    {
        add => Events.OnActiveCameraChanged += value;
        remove => Events.OnActiveCameraChanged -= value;
    }

    /// <summary>A unit was made and registered by the level controller.</summary>
    public static event Action<Unit> OnUnitCreated
    {
        add => Events.OnUnitCreated += value;
        remove => Events.OnUnitCreated -= value;
    }

    /// <summary>A unit died (raised once per death, after its own kill notification).</summary>
    public static event Action<Unit> OnUnitDied
    {
        add => Events.OnUnitDied += value;
        remove => Events.OnUnitDied -= value;
    }

    /// <summary>The player team's amount of a resource changed; the flag says whether it rose. Never raised for the enemy team.</summary>
    public static event Action<LootElement.Type, bool> OnResourceAmountChanged
    {
        add => Events.OnResourceAmountChanged += value;
        remove => Events.OnResourceAmountChanged -= value;
    }

    /// <summary>The listeners of the whole run (of the current engine), heard before the level's at every raise.</summary>
    public static LevelEvents Run => LevelState.RunEvents;

    private static LevelEvents Events => LevelState.Current.Events;

    public static void RaiseGameLoaded()
    {
        Run.RaiseGameLoaded();
        Events.RaiseGameLoaded();
    }

    public static void RaiseQueueUnit(string unitId)
    {
        Run.RaiseQueueUnit(unitId);
        Events.RaiseQueueUnit(unitId);
    }

    public static void RaiseDequeueUnit(string unitId)
    {
        Run.RaiseDequeueUnit(unitId);
        Events.RaiseDequeueUnit(unitId);
    }

    public static void RaiseUnitCreated(Unit unit)
    {
        Run.RaiseUnitCreated(unit);
        Events.RaiseUnitCreated(unit);
    }

    public static void RaiseUnitDied(Unit unit)
    {
        Run.RaiseUnitDied(unit);
        Events.RaiseUnitDied(unit);
    }

    public static void RaiseResourceAmountChanged(LootElement.Type type, bool increased)
    {
        Run.RaiseResourceAmountChanged(type, increased);
        Events.RaiseResourceAmountChanged(type, increased);
    }

    public static void RaiseActiveCameraChanged(GameCamera camera)
    {
        Run.RaiseActiveCameraChanged(camera);
        Events.RaiseActiveCameraChanged(camera);
    }
}
