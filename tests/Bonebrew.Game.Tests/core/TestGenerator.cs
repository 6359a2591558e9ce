using Bonebrew.Engine;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

/// <summary>A mine (or, with <see cref="cauldron"/>, the player cauldron's income) that records its updates.</summary>
internal sealed class TestGenerator : Component, IResourceGenerator
{
    public int slots;
    public bool cauldron;
    public List<string>? log;
    public string name = "generator";

    public int Team => GetComponent<LevelObject>()?.team ?? 0;

    public bool IsMine => !cauldron;

    public bool IsPlayerCauldronGenerator => cauldron;

    public bool IsAtCapacity => false;

    public int WorkerSlotCount => slots;

    public WorkerSlot? GetFreeWorkerSlot() => new();

    public void GameUpdate(float deltaTime) => log?.Add(name);
}
