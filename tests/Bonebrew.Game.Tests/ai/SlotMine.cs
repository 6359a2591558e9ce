using Bonebrew.Engine;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Ai;

/// <summary>A player mine with one fixed work slot, and the cauldron income every level needs.</summary>
internal sealed class SlotMine : Component, IResourceGenerator
{
    public readonly WorkerSlot slot = new();

    public bool cauldron;

    public int Team => 0;

    public bool IsMine => !cauldron;

    public bool IsPlayerCauldronGenerator => cauldron;

    public bool IsAtCapacity => false;

    public int WorkerSlotCount => cauldron ? 0 : 1;

    public WorkerSlot? GetFreeWorkerSlot() => !cauldron && slot.IsFree ? slot : null;

    public void GameUpdate(float deltaTime)
    {
    }
}
