using Bonebrew.Game.Economy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Core;

/// <summary>
/// The game's static event hub. Every slot starts with a handler that does nothing, so raising
/// never needs a null test. Listeners run synchronously in the raiser's call, in the order they
/// were added; a listener that throws ends that raise. Scene objects add themselves when activated
/// and remove themselves when deactivated; the slots outlive scene loads.
/// </summary>
public static class GameEvents
{
    /// <summary>Once per main-scene start, when the level is loaded and the loading screen hidden.</summary>
    public static event Action OnGameLoaded = static () => { };

    /// <summary>A unit id was put into the summon queue.</summary>
    public static event Action<string> OnQueueUnit = static _ => { };

    /// <summary>A queued unit id was taken out of the summon queue.</summary>
    public static event Action<string> OnDequeueUnit = static _ => { };

    /// <summary>The active camera changed (raised only on a real change).</summary>
    public static event Action<GameCamera> OnActiveCameraChanged = static _ => { };

    /// <summary>A unit was made and registered by the level controller.</summary>
    public static event Action<Unit> OnUnitCreated = static _ => { };

    /// <summary>A unit died (raised once per death, after its own kill notification).</summary>
    public static event Action<Unit> OnUnitDied = static _ => { };

    /// <summary>The player team's amount of a resource changed; the flag says whether it rose. Never raised for the enemy team.</summary>
    public static event Action<LootElement.Type, bool> OnResourceAmountChanged = static (_, _) => { };

    public static void RaiseGameLoaded() => OnGameLoaded();

    public static void RaiseQueueUnit(string unitId) => OnQueueUnit(unitId);

    public static void RaiseDequeueUnit(string unitId) => OnDequeueUnit(unitId);

    public static void RaiseUnitCreated(Unit unit) => OnUnitCreated(unit);

    public static void RaiseUnitDied(Unit unit) => OnUnitDied(unit);

    public static void RaiseResourceAmountChanged(LootElement.Type type, bool increased) => OnResourceAmountChanged(type, increased);

    public static void RaiseActiveCameraChanged(GameCamera camera) => OnActiveCameraChanged(camera);
}
