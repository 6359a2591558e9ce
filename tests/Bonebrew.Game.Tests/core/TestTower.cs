/*
 * Stands in for a tower in level tests: it counts Init calls, appends its name to a log on each
 * update, and offers no follower slots.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

/// <summary>A tower that records its initialisation and updates.</summary>
internal sealed class TestTower : Component, ILevelTower
{
    public bool alive = true;
    public int inits;
    public List<string>? log;
    public string name = "tower";

    /// <summary>
    /// Read from the LevelObject beside it, or 1 without one.
    /// </summary>
    public int Team => GetComponent<LevelObject>()?.team ?? 1;

    public bool IsAvailable => alive;

    public bool IsCauldron => false;

    public int FollowerSlotCount => 0;

    public void Init(LevelController controller) => inits++;

    public WorkerSlot? GetFreeFollowerSlot() => null;

    public void GameUpdate(float deltaTime) => log?.Add(name);
}
