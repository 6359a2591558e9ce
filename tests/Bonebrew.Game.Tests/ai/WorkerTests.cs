/*
 * Puts one miner and one work slot into a simulated level and follows the miner through work,
 * flight and return. Two kinds of time run side by side: the world's frames move the miner, while
 * `_now` is the clock for its delays and changes only when a test adds to it. `MakeMiner` joins
 * the two, and the tests then either play the cycle out or set the timestamps and ask `CanWork`
 * directly.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Ai;
using Bonebrew.Game.Strategy;
using VantorSpace;

namespace Bonebrew.Game.Tests.Ai;

/// <summary>The worker cycle: take a slot and work, flee behind the base when hit, return once the delays passed.</summary>
public sealed class WorkerTests : IDisposable
{
    private readonly AiWorld _world = new();
    /// <summary>
    /// In seconds. Starting at 1000 leaves room for timestamps in the past, such as 900 for a hit
    /// 100 s ago.
    /// </summary>
    private long _now = 1_000;

    public void Dispose() => _world.Dispose();

    private (AIWorker Worker, SlotMine Mine) MakeMiner(StrategyManager.Orders orders = StrategyManager.Orders.Defend)
    {
        var mine = new SceneObject("Mine", _world.Controller.Transform).AddComponent<SlotMine>();
        mine.slot.position = new Vector3(6, 0, 10);
        mine.slot.forward = MathX.Right;
        // With `cauldron` set, this second component offers no slot, so the mine above holds the
        // only one. Both hang under the controller before `SetMines` is called.
        new SceneObject("Income", _world.Controller.Transform).AddComponent<SlotMine>().cauldron = true;
        _world.Controller.SetMines(1);
        var worker = (AIWorker)_world.Spawn("miner", 0, new Vector3(0, 0, 10), orders);
        // The lambda reads the field at each call, so later changes to `_now` reach the worker.
        worker.clock = () => _now;
        return (worker, mine);
    }

    [Fact]
    public void AHitMinerFleesBehindItsBaseAndTakesTheSlotAgainAfterTheDelay()
    {
        var (worker, mine) = MakeMiner();
        Assert.True(_world.Until(() => worker.working, 10f), $"miner at {worker.Transform.Position} never started working at {mine.slot.position}");
        Assert.Same(worker, mine.slot.worker);
        Assert.True(AiWorld.Flat(worker.Transform.Position, mine.slot.position) < 0.3f, $"working at {worker.Transform.Position}");

        worker.ModifyHealth(-5);
        _world.Frame();
        Assert.False(worker.working, "still working after a hit");
        // Slot and worker point at each other, and both links must be cleared; a slot that kept
        // its worker would not be free again.
        Assert.Null(mine.slot.worker);
        Assert.Null(worker.workplace);
        Assert.True(_world.Until(() => !worker.IsMoving && worker.PathFinder!.ReachedEndOfPath, 10f), $"fleeing miner at {worker.Transform.Position}");
        Assert.True(worker.Transform.Position.Z < AiWorld.PlayerBase.Z - 2f, $"the miner hides at {worker.Transform.Position}, not behind the base at {AiWorld.PlayerBase}");

        var hitDelay = VantorManager.remoteConfig.worker_return_to_work_after_hit;
        // One second short of the delay. The simulated second that follows does not move `_now`,
        // so the miner must go on waiting.
        _now += hitDelay - 1;
        _world.Seconds(1f);
        Assert.Null(worker.workplace);
        // Now exactly the delay has passed, which is enough: with 5 s and a hit at 1000, 1004
        // still waits and 1005 goes. The slot is reserved in the next frame, before the walk back.
        _now += 1;
        _world.Frame();
        Assert.Same(mine.slot, worker.workplace);
        Assert.True(_world.Until(() => worker.working, 15f), $"miner at {worker.Transform.Position} never returned to work");
    }

    /// <summary>
    /// The rows sit on the limits: 2 s since being targeted is too soon and 3 s is enough, an
    /// attack order waives that wait but not the one after a hit (4 s is too soon), and 5 s after a
    /// hit is enough.
    /// </summary>
    [Theory]
    [InlineData(StrategyManager.Orders.Defend, 100, 2, false)]
    [InlineData(StrategyManager.Orders.Defend, 100, 3, true)]
    [InlineData(StrategyManager.Orders.Attack, 100, 0, true)]
    [InlineData(StrategyManager.Orders.Attack, 4, 100, false)]
    [InlineData(StrategyManager.Orders.Defend, 5, 5, true)]
    public void CanWorkWaitsForTheHitAndTargetDelays(StrategyManager.Orders orders, long sinceHit, long sinceTargeted, bool expected)
    {
        // The shipped delays: 5 s after a hit, 3 s after being targeted (waived under attack).
        var (worker, _) = MakeMiner(orders);
        worker.hitTimestamp = _now - sinceHit;
        worker.targetedTimestamp = _now - sinceTargeted;
        Assert.True(worker.CanWork() == expected, $"{orders}, {sinceHit} s since hit, {sinceTargeted} s since targeted: CanWork {worker.CanWork()}");
    }
}
