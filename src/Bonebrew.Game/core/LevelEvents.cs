using Bonebrew.Game.Character;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Core;

/// <summary>
/// The notifications of one level: what <see cref="GameEvents"/> forwards to while the level is
/// current. Every slot starts with a handler that does nothing, so raising never needs a null test.
/// Dropped with its level, so a listener that forgot to remove itself cannot reach the next one.
/// </summary>
public sealed class LevelEvents
{
    public event Action OnGameLoaded = static () => { };

    public event Action<string> OnQueueUnit = static _ => { };

    public event Action<string> OnDequeueUnit = static _ => { };

    public event Action<GameCamera> OnActiveCameraChanged = static _ => { };

    public event Action<Unit> OnUnitCreated = static _ => { };

    public event Action<Unit> OnUnitDied = static _ => { };

    public event Action<LootElement.Type, bool> OnResourceAmountChanged = static (_, _) => { };

    internal void RaiseGameLoaded() => OnGameLoaded();

    internal void RaiseQueueUnit(string unitId) => OnQueueUnit(unitId);

    internal void RaiseDequeueUnit(string unitId) => OnDequeueUnit(unitId);

    internal void RaiseActiveCameraChanged(GameCamera camera) => OnActiveCameraChanged(camera);

    internal void RaiseUnitCreated(Unit unit) => OnUnitCreated(unit);

    internal void RaiseUnitDied(Unit unit) => OnUnitDied(unit);

    internal void RaiseResourceAmountChanged(LootElement.Type type, bool increased) => OnResourceAmountChanged(type, increased);
}
